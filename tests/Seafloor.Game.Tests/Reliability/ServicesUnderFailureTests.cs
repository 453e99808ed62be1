using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Analytics;
using Seafloor.Game.Tests.Ads;
using Seafloor.Game.Tests.Analytics;
using Seafloor.Services.Ads;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>
/// Ads that never come and an analytics store that cannot be written, together, level after
/// level the way the flow drives them: each problem is said once (a failed advertisement load
/// once per try, and the tries back off), nothing throws, play goes on.
/// </summary>
public sealed class ServicesUnderFailureTests
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(AdsMode.NoFill)]
    [InlineData(AdsMode.Fail)]
    public async Task Failing_ads_and_an_unwritable_store_are_each_reported_once(AdsMode mode)
    {
        using var scene = new AdsScene(AdsScene.QuickSettings with { Mode = mode });
        // A folder where the database file belongs: refused for every user, root included.
        var storePath = Path.Combine(scene.World.DataFolder.Path, "unwritable-" + Guid.NewGuid().ToString("N"), AnalyticsStore.FileName);
        Directory.CreateDirectory(storePath);
        using var store = new AnalyticsStore(storePath, scene.World.Console);
        scene.World.Services.Add<IVendorAnalyticsService>(new VendorAnalyticsService(store, scene.World.MainThread));
        scene.World.Services.Add<IEventAnalyticsSdk>(new EventAnalyticsSdk(store));
        scene.World.Resources.AddText(AnalyticSettings.ResourcePath, AnalyticsWorld.Settings());
        var analytics = new SceneObject("Analytics");
        analytics.AddComponent<AnalyticsManager>();
        scene.World.Add(analytics);
        scene.RunSeconds(1);

        for (var level = 0; level < 24; level++)
        {
            AnalyticsHelper.LogLevelStartedEvent(level + 1);
            scene.RunSeconds(2);
            AnalyticsHelper.LogLevelCompleteEvent(level + 1);
            var interstitial = new Outcomes();
            Assert.False(scene.Facade.TryShowInterstitialAD(interstitial.Complete, interstitial.Skip, interstitial.Fail));
            Assert.False(scene.Facade.RewardAdAvailAble());
            scene.RunSeconds(2);
            await store.WhenWritten().WaitAsync(Generous);
            Assert.Equal(1f, scene.World.Time.TimeScale);
        }

        var problems = scene.World.Console.Entries
            .Where(e => e.Level is ConsoleLevel.Error or ConsoleLevel.Warning or ConsoleLevel.Exception)
            .Select(e => e.Text.Split('\n')[0])
            .ToList();
        Assert.False(scene.AnyException(), string.Join(" | ", problems));
        Assert.Single(problems, p => p.Contains("cannot be written"));
        if (mode == AdsMode.Fail) Assert.Single(problems, p => p.StartsWith("ERROR: Initialization Failed: ", StringComparison.Ordinal));
        // Each failed load is two lines and is tried again after pauses that double up to a
        // minute: over these 97 s, at most seven tries for each of the two advertisements.
        var loadFailures = problems.Count(p => p == "ERROR: Failed to load ad");
        Assert.InRange(loadFailures, mode == AdsMode.NoFill ? 2 : 0, mode == AdsMode.NoFill ? 14 : 0);
        var rest = problems.Where(p => p != "ERROR: Failed to load ad" && !p.StartsWith("ERROR: No fill for ", StringComparison.Ordinal)).ToList();
        Assert.True(rest.Distinct().Count() == rest.Count, $"a problem was said twice: {string.Join(" | ", rest)}");
        Assert.True(store.HasFailed);
    }
}
