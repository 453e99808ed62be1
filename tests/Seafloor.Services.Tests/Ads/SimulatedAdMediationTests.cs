using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Ui;
using Seafloor.Services.Ads;

namespace Seafloor.Services.Tests.Ads;

public sealed class SimulatedAdMediationTests
{
    /// <summary>
    /// The frames column is the latency: 0.25 s / 0.125 s = 2, while a run with ads off ends on the
    /// first frame. NoFill still initialises, since it affects loads and not the start. An
    /// identifier of blanks counts as none.
    /// </summary>
    [Theory]
    [InlineData(AdsMode.On, "4711", 2, null)]
    [InlineData(AdsMode.NoFill, "4711", 2, null)]
    [InlineData(AdsMode.On, "", 2, "No game identifier was given")]
    [InlineData(AdsMode.On, "   ", 2, "No game identifier was given")]
    [InlineData(AdsMode.Fail, "4711", 2, "The ad services could not be reached")]
    [InlineData(AdsMode.Off, "4711", 1, "Ads are turned off for this run")]
    public void Initialisation_ends_after_its_latency_as_the_mode_says(AdsMode mode, string gameId, int frames, string? error)
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { Mode = mode });

        var init = ads.Mediation.Initialize(new AdInitializationOptions().SetGameId(gameId));
        Assert.False(init.IsDone);
        // Stops one frame short, to prove that the result does not come early. With ads off this
        // runs zero frames, so the check is that even this answer is not given inside the call.
        ads.Host.RunFrames(frames - 1);
        Assert.False(init.IsDone);
        ads.Host.RunFrame();

        Assert.True(init.IsDone);
        Assert.Equal(error, init.Error?.Message);
        Assert.Equal(error is null, ads.Mediation.IsInitialized);
        // A failed start must leave the identifier null, so it cannot be taken for a running
        // service.
        Assert.Equal(error is null ? gameId : null, ads.Mediation.GameId);
    }

    /// <summary>
    /// Columns are kind, mode, fill rate, whether to initialise first, and the one event expected.
    /// A fill rate of 0 fails just as NoFill does, even with ads on.
    /// </summary>
    public static TheoryData<AdKind, AdsMode, double, bool, string> LoadCases => new()
    {
        { AdKind.Interstitial, AdsMode.On, 1.0, true, "loaded" },
        { AdKind.Rewarded, AdsMode.On, 1.0, true, "loaded" },
        { AdKind.Interstitial, AdsMode.NoFill, 1.0, true, "load-failed:No fill for Interstitial_Android" },
        { AdKind.Rewarded, AdsMode.NoFill, 1.0, true, "load-failed:No fill for Rewarded_Android" },
        { AdKind.Interstitial, AdsMode.On, 0.0, true, "load-failed:No fill for Interstitial_Android" },
        { AdKind.Interstitial, AdsMode.On, 1.0, false, "load-failed:The ad services are not initialised" },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void A_load_ends_after_its_latency_with_one_event(AdKind kind, AdsMode mode, double fillRate, bool initialised, string expected)
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { Mode = mode, FillRate = fillRate });
        if (initialised) ads.InitializeNow();
        IMediationAd ad = kind == AdKind.Rewarded
            ? ads.Watch(ads.Mediation.CreateRewardedAd("Rewarded_Android"))
            : ads.Watch(ads.Mediation.CreateInterstitialAd("Interstitial_Android"));

        ad.Load();
        ad.Load(); // a second request while loading is not a second load
        Assert.Equal(AdState.Loading, ad.State);
        // Loading takes 0.5 s, so three frames (0.375 s) must stay silent and the fourth brings
        // the event; failures wait as long as successes.
        ads.Host.RunFrames(3);
        Assert.Empty(ads.Events);
        ads.Host.RunFrame();

        Assert.Equal(new[] { expected }, ads.Events);
        Assert.Equal(expected == "loaded" ? AdState.Loaded : AdState.Unloaded, ad.State);
        // Ten more load times pass, so an event from the doubled Load call would have shown
        // itself.
        ads.RunSeconds(5);
        Assert.Single(ads.Events);
    }

    [Theory]
    [InlineData(false, "shown|impression:Rewarded_Android|rewarded:coins/1|closed")]
    [InlineData(true, "shown|impression:Rewarded_Android|closed")]
    public void A_rewarded_ad_pays_at_its_end_and_a_skip_forfeits_the_reward(bool skip, string expected)
    {
        using var ads = new AdWorld();
        ads.InitializeNow();
        var screen = ads.Mediation.Screen;
        var ad = ads.LoadedAd(AdKind.Rewarded);
        ad.Show();
        ads.Host.RunFrame();
        Assert.True(screen.CanSkip);
        Assert.False(screen.CanClose);
        if (skip) Assert.True(screen.Skip());
        // Longer than the 4 s the rewarded ad runs, so the unskipped case reaches its reward and
        // closes by itself; after a skip the same wait shows that no late reward arrives.
        ads.RunSeconds(6);

        Assert.Equal(expected, string.Join("|", ads.Events));
        Assert.False(screen.IsShowing);
        Assert.Equal(1f, ads.World.Time.TimeScale);
    }

    /// <summary>
    /// Columns are the situation, the one event expected and the ad's state afterwards. An ad
    /// refused because another is on screen stays loaded and can be shown later; a scripted
    /// playback failure uses its load up.
    /// </summary>
    public static TheoryData<string, string, AdState> ShowFailureCases => new()
    {
        { "not loaded", "show-failed:No advertisement is loaded for Interstitial_Android", AdState.Unloaded },
        { "not initialised", "show-failed:The ad services are not initialised", AdState.Unloaded },
        { "another showing", "show-failed:Another advertisement is already showing", AdState.Loaded },
        { "scripted", "show-failed:The creative could not be played", AdState.Unloaded },
    };

    [Theory]
    [MemberData(nameof(ShowFailureCases))]
    public void A_show_that_cannot_start_fails_through_one_event_and_puts_up_no_screen(string situation, string expected, AdState after)
    {
        using var ads = new AdWorld();
        if (situation != "not initialised") ads.InitializeNow();
        var ad = ads.Watch(ads.Mediation.CreateInterstitialAd("Interstitial_Android"));
        if (situation is "another showing" or "scripted")
        {
            // Replaces the unloaded ad with a loaded one. In the "another showing" case it must be
            // loaded before the rewarded ad goes up, because LoadedAd clears the recorded events.
            ad = (IInterstitialAd)ads.LoadedAd(AdKind.Interstitial);
        }
        if (situation == "another showing")
        {
            ads.LoadedAd(AdKind.Rewarded).Show();
            ads.Host.RunFrame();
            ads.Events.Clear();
        }
        if (situation == "scripted") ads.Mediation.FailNextShow("The creative could not be played");

        // The screen keeps the unit it last showed, so an unchanged value proves the failed show
        // never reached it. In the "another showing" case that is the rewarded unit.
        var screenBefore = ads.Mediation.Screen.AdUnitId;
        ad.Show();
        ads.Host.RunFrame();

        Assert.Equal(new[] { expected }, ads.Events);
        Assert.Equal(after, ad.State);
        Assert.Equal(screenBefore, ads.Mediation.Screen.AdUnitId);
    }

    [Fact]
    public void The_next_load_runs_while_the_advertisement_is_on_screen()
    {
        using var ads = new AdWorld();
        ads.InitializeNow();
        var ad = ads.LoadedAd(AdKind.Interstitial);
        ad.Show();
        ads.Host.RunFrame();

        // Requested after one frame on screen and due 4 frames later, well inside the 3 s the ad
        // runs. Loads must therefore progress while the game is held.
        ad.Load();
        ads.RunSeconds(1);
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android", "loaded" }, ads.Events);
        // The finished load waits behind the showing ad: the state stays Showing until the close,
        // then becomes Loaded and not Unloaded.
        Assert.Equal(AdState.Showing, ad.State);
        ads.RunSeconds(3);
        Assert.Equal("closed", ads.Events[^1]);
        Assert.Equal(AdState.Loaded, ad.State);
    }

    [Fact]
    public void Without_closing_by_itself_the_screen_waits_for_the_player_after_its_countdown()
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false });
        ads.InitializeNow();
        var ad = ads.LoadedAd(AdKind.Rewarded);
        ad.Show();
        // 10 s is far past the 4 s length: the countdown must rest at 0 and not go negative, and
        // skipping ends because the reward is already earned.
        ads.RunSeconds(10);

        var screen = ads.Mediation.Screen;
        Assert.True(screen.IsShowing);
        Assert.True(screen.RewardEarned);
        Assert.False(screen.CanSkip);
        Assert.Equal(0, screen.SecondsLeft);
        Assert.True(screen.Close());
        ads.Host.RunFrame();
        Assert.Equal(new[] { "shown", "impression:Rewarded_Android", "rewarded:coins/1", "closed" }, ads.Events);
    }

    [Fact]
    public void A_failing_subscriber_is_reported_and_later_events_still_arrive()
    {
        using var ads = new AdWorld();
        ads.InitializeNow();
        var ad = ads.Watch(ads.Mediation.CreateInterstitialAd("Interstitial_Android"));
        // Added after Watch, so the recorder notes "loaded" before this handler throws. The ad is
        // not taken from LoadedAd, because the handler has to be in place before the load ends.
        ad.Loaded += (_, _) => throw new InvalidOperationException("subscriber broke");

        ad.Load();
        ads.RunSeconds(1);
        ad.Show();
        ads.RunSeconds(4);

        Assert.Equal(new[] { "loaded", "shown", "impression:Interstitial_Android", "closed" }, ads.Events);
        // The exception must surface in the console and not out of the frame loop, where it would
        // stop the events that follow.
        Assert.Contains(ads.World.Console.Entries, e => e.Level == ConsoleLevel.Exception && e.Text.Contains("subscriber broke"));
    }

    /// <summary>
    /// Each row has one bad value beside a valid one, so either check alone must refuse it. NaN
    /// needs its own row because it compares false with any bound and slips through a plain "less
    /// than zero" test.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(double.NaN, 1)]
    [InlineData(1, 1.5)]
    [InlineData(1, -0.1)]
    public void Settings_out_of_range_are_refused(double loadSeconds, double fillRate)
    {
        using var ads = new AdWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            new SimulatedAdMediation(ads.World, new AdSimulationSettings { LoadSeconds = loadSeconds, FillRate = fillRate }));
        // The setter on a live mediation must hold the same 0 to 1 range as the constructor.
        Assert.Throws<ArgumentOutOfRangeException>(() => ads.Mediation.FillRate = 2);
    }
}
