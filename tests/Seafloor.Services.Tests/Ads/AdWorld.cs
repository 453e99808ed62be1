/*
 * Sets up the ad tests: a world, a frame loop that advances it by fixed steps, and a simulated
 * mediation whose events are written as short strings to the Events list. A test calls
 * InitializeNow, gets an ad from LoadedAd or passes its own to Watch, moves time on with
 * RunSeconds, and compares Events with the order it expects.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Services.Ads;

namespace Seafloor.Services.Tests.Ads;

/// <summary>A headless world with the simulated mediation and a recorder of every event it raises.</summary>
internal sealed class AdWorld : IDisposable
{
    public const float Frame = QuickAds.Frame;

    public static readonly AdSimulationSettings QuickSettings = QuickAds.Settings;

    public AdWorld(AdSimulationSettings? settings = null)
    {
        // A new data folder for each instance keeps tests apart, and the fixed seed makes the
        // world's random choices repeatable.
        World = new World(new WorldOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-ads-tests", Guid.NewGuid().ToString("N")),
            WriteLogFile = false,
            Seed = 1,
        });
        Host = new FrameLoop(World, Frame);
        Mediation = new SimulatedAdMediation(World, settings ?? QuickSettings);
        Mediation.ImpressionRecorded += (_, e) => Events.Add($"impression:{e.AdUnitId}");
    }

    public World World { get; }
    public FrameLoop Host { get; }
    public SimulatedAdMediation Mediation { get; }
    public List<string> Events { get; } = new();

    /// <summary>
    /// Runs frames until initialisation ends; the limit of 100 turns a hang into a failed test.
    /// </summary>
    public void InitializeNow(string gameId = "4711")
    {
        var init = Mediation.Initialize(new AdInitializationOptions().SetGameId(gameId));
        Assert.True(Host.RunUntil(() => init.IsDone, 100), "initialisation never ended");
        Assert.True(init.Succeeded, init.Error?.Message);
    }

    /// <summary>
    /// Attach before Load, or earlier events are missed; watching an ad twice records each event
    /// twice.
    /// </summary>
    public T Watch<T>(T ad) where T : IMediationAd
    {
        ad.Loaded += (_, _) => Events.Add("loaded");
        ad.LoadFailed += (_, e) => Events.Add("load-failed:" + e.Message);
        ad.Shown += (_, _) => Events.Add("shown");
        ad.ShowFailed += (_, e) => Events.Add("show-failed:" + e.Message);
        ad.Closed += (_, _) => Events.Add("closed");
        ad.Clicked += (_, _) => Events.Add("clicked");
        if (ad is IRewardedAd rewarded) rewarded.UserRewarded += (_, e) => Events.Add($"rewarded:{e.Type}/{e.Amount}");
        return ad;
    }

    /// <summary>
    /// A kind other than Rewarded gives an interstitial.
    /// </summary>
    public IMediationAd LoadedAd(AdKind kind)
    {
        IMediationAd ad = kind == AdKind.Rewarded
            ? Watch(Mediation.CreateRewardedAd("Rewarded_Android"))
            : Watch(Mediation.CreateInterstitialAd("Interstitial_Android"));
        ad.Load();
        Assert.True(Host.RunUntil(() => ad.State == AdState.Loaded, 100), "the ad never loaded");
        // Drops "loaded" and whatever else was recorded, so a test sees only what follows.
        Events.Clear();
        return ad;
    }

    /// <summary>
    /// Rounds to whole frames, so a time under half a frame runs none.
    /// </summary>
    public void RunSeconds(double seconds) => Host.RunFrames((int)Math.Round(seconds / Frame));

    public void Dispose() => World.Dispose();
}
