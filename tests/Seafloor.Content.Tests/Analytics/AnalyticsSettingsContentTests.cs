/*
 * Loads the analytics settings from a world filled by the game's own content registration, then
 * checks which providers are switched on and that their records are usable.
 */
using Seafloor.Content;
using Seafloor.Engine.Core;
using Seafloor.Game.Analytics;

namespace Seafloor.Content.Tests.Analytics;

public sealed class AnalyticsSettingsContentTests
{
    [Fact]
    public void The_shipped_settings_load_with_all_four_records()
    {
        // The GUID gives each run its own data folder, so no earlier settings can answer instead.
        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-content-" + Guid.NewGuid().ToString("N")), WriteLogFile = false });
        GameContent.Register(world);

        var settings = AnalyticSettings.Load(world.Resources);

        Assert.NotNull(settings);
        Assert.True(settings.VeloraAnalyticsSettings!.Enabled);
        Assert.True(settings.FirebaseAnalyticsSettings!.Enabled);
        Assert.True(settings.FirebaseAnalyticsSettings.TryInitializeSettings());
        Assert.False(settings.AppsFlyerSettings!.Enabled);
        // The key must be filled in even though this provider is switched off.
        Assert.False(string.IsNullOrEmpty(settings.AppsFlyerSettings.iOSDevKey));
        Assert.True(settings.IsGaValid);
    }
}
