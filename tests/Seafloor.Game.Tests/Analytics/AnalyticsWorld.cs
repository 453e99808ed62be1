/*
 * Builds the surroundings shared by the analytics tests: a world with a temporary data folder, a
 * frame loop, optional settings, and either the recorder or the real services. The constructor
 * puts settings and services in place first, so that a manager added later through AddManager
 * finds them when it starts. Tests dispose the object to close the store and remove the folder.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Analytics;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Tests.Analytics;

/// <summary>A world with analytics settings and either the recorder or the real services registered.</summary>
internal sealed class AnalyticsWorld : IDisposable
{
    /// <summary>
    /// The three values are distinctive, so a plain text search for them gives no chance hits.
    /// </summary>
    public const string SecretIosKey = "ios-key-8f3e-do-not-leak";
    public const string SecretAndroidKey = "android-key-51aa-do-not-leak";
    public const string SecretAppId = "app-id-9921-do-not-leak";

    /// <summary>
    /// With two dollar signs single braces are literal JSON and double braces insert a value. The
    /// flags are spelled out because a C# bool would print as True, which is not valid JSON.
    /// </summary>
    public static string Settings(bool velora = true, bool firebase = true) => $$"""
        {
          "FirebaseAnalyticsSettings": { "Enabled": {{(firebase ? "true" : "false")}}, "iosSettingsFile": "GoogleService-Info", "androidSettingsFile": "google-services" },
          "AppsFlyerSettings": { "Enabled": true, "iOSDevKey": "{{SecretIosKey}}", "androidDevKey": "{{SecretAndroidKey}}", "iOSAppID": "{{SecretAppId}}" },
          "GameAnalyticsSettings": { "Enabled": true },
          "VeloraAnalyticsSettings": { "Enabled": {{(velora ? "true" : "false")}} }
        }
        """;

    /// <summary>
    /// Passing null leaves the resource out, which is different from passing empty or broken text.
    /// </summary>
    public AnalyticsWorld(string? settingsJson, bool realServices = false, bool writeLogFile = false)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "seafloor-game-analytics-" + Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { DataFolder = DataPath, Seed = 1, WriteLogFile = writeLogFile });
        Host = new FrameLoop(World);
        if (settingsJson is not null) World.Resources.AddText(AnalyticSettings.ResourcePath, settingsJson);
        if (realServices)
        {
            Store = AnalyticsServices.Register(World);
        }
        else
        {
            World.Services.Add<IVendorAnalyticsService>(Recorder);
            World.Services.Add<IEventAnalyticsSdk>(Recorder);
        }
    }

    public World World { get; }
    public FrameLoop Host { get; }
    public string DataPath { get; }
    public RecordingAnalytics Recorder { get; } = new();
    /// <summary>
    /// Null unless the real services were asked for. Recorder exists either way but stays empty in
    /// that case, because it is not registered.
    /// </summary>
    public AnalyticsStore? Store { get; }

    public AnalyticsManager AddManager(string name = "Analytics")
    {
        var obj = new SceneObject(name);
        // The component is attached before the object joins the world, and the manager is returned
        // already registered.
        var manager = obj.AddComponent<AnalyticsManager>();
        World.Add(obj);
        return manager;
    }

    public List<string> Lines(ConsoleLevel level) => World.Console.Lines(level).ToList();

    public void Dispose()
    {
        // The order matters: the store and the world release their files first, then the folder
        // can be deleted. A folder that is missing or still in use raises an IOException, which is
        // ignored so that cleanup cannot fail a test.
        Store?.Close(TimeSpan.FromSeconds(30));
        World.Dispose();
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
    }
}
