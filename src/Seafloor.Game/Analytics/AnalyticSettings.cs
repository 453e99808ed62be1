using System.Text.Json;
using Seafloor.Engine.Resources;
using Seafloor.Game.State;

namespace Seafloor.Game.Analytics;

/// <summary>
/// The analytics settings resource: one record per supported service. The content ships it as
/// JSON text; a settings object registered at the same path is taken as it is.
/// </summary>
public sealed partial class AnalyticSettings
{
    public const string ResourcePath = "BrinefieldAnalytics/Settings";

    public FirebaseAnalyticsSettings? FirebaseAnalyticsSettings;
    public AppsFlyerSettings? AppsFlyerSettings;
    public GameAnalyticsSettings? GameAnalyticsSettings;
    public VeloraAnalyticsSettings? VeloraAnalyticsSettings;

    /// <summary>The settings at <see cref="ResourcePath"/>, or null when there are none. Unreadable text throws.</summary>
    public static AnalyticSettings? Load(ResourceLibrary resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (resources.Load<AnalyticSettings>(ResourcePath) is { } settings) return settings;
        var text = resources.LoadText(ResourcePath);
        return text is null ? null : FromJson(text);
    }

    public static AnalyticSettings? FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize(json, GameJson.Default.AnalyticSettings);
        }
        catch (JsonException e)
        {
            // The reader's own message can quote a piece of the text, and the text holds keys.
            var where = e.Path is { Length: > 0 } path ? $" at {path}" : string.Empty;
            throw new InvalidDataException($"The analytics settings are not valid JSON{where} (line {e.LineNumber + 1})");
        }
    }

    public override string ToString() => nameof(AnalyticSettings);
}
