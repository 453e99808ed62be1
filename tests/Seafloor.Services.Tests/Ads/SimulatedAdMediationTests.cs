using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Ui;
using Seafloor.Services.Ads;

namespace Seafloor.Services.Tests.Ads;

public sealed class SimulatedAdMediationTests
{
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
        ads.Host.RunFrames(frames - 1);
        Assert.False(init.IsDone);
        ads.Host.RunFrame();

        Assert.True(init.IsDone);
        Assert.Equal(error, init.Error?.Message);
        Assert.Equal(error is null, ads.Mediation.IsInitialized);
        Assert.Equal(error is null ? gameId : null, ads.Mediation.GameId);
    }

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
        ads.Host.RunFrames(3);
        Assert.Empty(ads.Events);
        ads.Host.RunFrame();

        Assert.Equal(new[] { expected }, ads.Events);
        Assert.Equal(expected == "loaded" ? AdState.Loaded : AdState.Unloaded, ad.State);
        ads.RunSeconds(5);
        Assert.Single(ads.Events);
    }

    [Fact]
    public void An_interstitial_shows_with_the_game_paused_and_closes_after_its_countdown()
    {
        using var ads = new AdWorld();
        ads.InitializeNow();
        var ad = ads.LoadedAd(AdKind.Interstitial);
        ads.World.Time.TimeScale = 0.5f;
        var gameTime = ads.World.Time.Now;

        ad.Show();
        Assert.Empty(ads.Events); // events come through the main-thread queue, never inside the call
        Assert.Equal(AdState.Showing, ad.State);
        var screen = ads.Mediation.Screen;
        Assert.Same(screen, ads.World.Ui.Screens.InCharge);
        Assert.True(ads.World.Ui.Screens.IsHeld(ScreenHold.Game));
        Assert.True(screen.IsShowing);
        Assert.Equal("Interstitial_Android", screen.AdUnitId);

        ads.RunSeconds(1.875);
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android" }, ads.Events);
        Assert.False(screen.CanClose);
        Assert.False(screen.Close());
        Assert.Equal(1.125, screen.SecondsLeft, 6);
        ads.Host.RunFrame();
        Assert.True(screen.CanClose);
        Assert.False(screen.CanSkip);

        ads.RunSeconds(1);
        Assert.Equal(gameTime, ads.World.Time.Now);
        Assert.False(screen.IsShowing);
        Assert.Equal(0.5f, ads.World.Time.TimeScale);
        Assert.Null(ads.World.Ui.Screens.InCharge);
        ads.Host.RunFrame();
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android", "closed" }, ads.Events);
        Assert.Equal(AdState.Unloaded, ad.State);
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
        ads.RunSeconds(6);

        Assert.Equal(expected, string.Join("|", ads.Events));
        Assert.False(screen.IsShowing);
        Assert.Equal(1f, ads.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, "Watch to the end to earn your reward", "Skip (no reward)", true, "shown|impression:Rewarded_Android|closed")]
    [InlineData(true, "Your reward is already paid", "Close", false, "shown|impression:Rewarded_Android|closed")]
    public void A_rewarded_screen_says_whether_the_reward_is_still_to_come_and_its_button_does_what_it_says(
        bool paidOnRequest, string headline, string button, bool countsDown, string expected)
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { RewardPaidOnRequest = paidOnRequest, CloseWhenDone = false });
        ads.InitializeNow();
        var screen = ads.Mediation.Screen;
        ads.LoadedAd(AdKind.Rewarded).Show();
        ads.Host.RunFrame();

        Assert.Equal(headline, screen.Headline);
        Assert.Equal(button, screen.SkipPlaceLabel);
        Assert.Equal(countsDown, screen.RewardToCome);
        // A click on the button (down and up on it) leaves at once either way; nothing is paid by the ad then.
        var place = AdScreen.SkipButtonRect(ads.World.Screen.Width, ads.World.Screen.Height).Center;
        Assert.False(screen.Handle(InputEvent.Down(place)));
        Assert.True(screen.Handle(InputEvent.Up(place)));
        ads.Host.RunFrame();
        Assert.False(screen.IsShowing);
        Assert.Equal(expected, string.Join("|", ads.Events));
    }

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
            ad = (IInterstitialAd)ads.LoadedAd(AdKind.Interstitial);
        }
        if (situation == "another showing")
        {
            ads.LoadedAd(AdKind.Rewarded).Show();
            ads.Host.RunFrame();
            ads.Events.Clear();
        }
        if (situation == "scripted") ads.Mediation.FailNextShow("The creative could not be played");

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

        ad.Load();
        ads.RunSeconds(1);
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android", "loaded" }, ads.Events);
        Assert.Equal(AdState.Showing, ad.State);
        ads.RunSeconds(3);
        Assert.Equal("closed", ads.Events[^1]);
        Assert.Equal(AdState.Loaded, ad.State);
    }

    [Fact]
    public void Pointer_presses_go_to_the_advertisement_screen_and_not_to_the_game()
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false });
        ads.InitializeNow();
        var gameButtonPresses = 0;
        var canvas = new Seafloor.Engine.Core.SceneObject("Canvas");
        canvas.AddComponent<Seafloor.Engine.Ui.UiCanvas>();
        var button = canvas.AddChild(new Seafloor.Engine.Core.SceneObject("Everywhere"));
        button.AddComponent<Seafloor.Engine.Ui.UiRect>().Fill();
        button.AddComponent<Seafloor.Engine.Ui.UiButton>().AddClick(() => gameButtonPresses++);
        ads.World.Add(canvas);
        var screen = ads.World.Screen;
        var close = AdScreen.CloseButtonRect(screen.Width, screen.Height).Center;
        var skip = AdScreen.SkipButtonRect(screen.Width, screen.Height).Center;
        var body = new System.Numerics.Vector2(screen.Width / 2f, screen.Height / 2f);
        void Tap(System.Numerics.Vector2 p)
        {
            ads.World.Ui.Pointer(p, true);
            ads.World.Ui.Pointer(p, false);
            ads.Host.RunFrame();
        }

        var interstitial = ads.LoadedAd(AdKind.Interstitial);
        interstitial.Show();
        ads.Host.RunFrame();
        Tap(body);
        Tap(close); // before its close button appears this is a press on the advertisement
        ads.RunSeconds(2);
        Tap(close);
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android", "clicked", "clicked", "closed" }, ads.Events);

        var rewarded = ads.LoadedAd(AdKind.Rewarded);
        rewarded.Show();
        ads.Host.RunFrame();
        Tap(skip);
        Assert.Equal(new[] { "shown", "impression:Rewarded_Android", "closed" }, ads.Events);

        Assert.Equal(0, gameButtonPresses);
        Tap(body);
        Assert.Equal(1, gameButtonPresses);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_aimed_at_skip_when_the_reward_lands_closes_and_is_no_click_on_the_advertisement(bool pressedBeforeTheReward)
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false });
        ads.InitializeNow();
        var screen = ads.Mediation.Screen;
        var skip = AdScreen.SkipButtonRect(ads.World.Screen.Width, ads.World.Screen.Height).Center;
        ads.LoadedAd(AdKind.Rewarded).Show();
        ads.Host.RunFrame();
        if (pressedBeforeTheReward) ads.World.Ui.Deliver(InputEvent.Down(skip));
        ads.RunSeconds(10);
        Assert.True(screen.RewardEarned);
        // The button is still there, now closing the advertisement.
        Assert.True(screen.ShowsSkipPlace);
        if (!pressedBeforeTheReward) ads.World.Ui.Deliver(InputEvent.Down(skip));
        Assert.True(ads.World.Ui.Deliver(InputEvent.Up(skip)));
        ads.Host.RunFrame();

        Assert.False(screen.IsShowing);
        Assert.Equal(new[] { "shown", "impression:Rewarded_Android", "rewarded:coins/1", "closed" }, ads.Events);
    }

    [Theory]
    [InlineData("close", "body")]
    [InlineData("body", "close")]
    public void A_press_released_off_the_part_it_went_down_on_is_no_press(string downOn, string upOn)
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false });
        ads.InitializeNow();
        var screen = ads.World.Screen;
        System.Numerics.Vector2 At(string part) => part == "close"
            ? AdScreen.CloseButtonRect(screen.Width, screen.Height).Center
            : new(screen.Width / 2f, screen.Height / 2f);
        ads.LoadedAd(AdKind.Interstitial).Show();
        // Past its countdown: the close button is there.
        ads.RunSeconds(2);

        ads.World.Ui.Deliver(InputEvent.Down(At(downOn)));
        Assert.False(ads.World.Ui.Deliver(InputEvent.Up(At(upOn))));
        ads.Host.RunFrame();

        Assert.Equal(new[] { "shown", "impression:Interstitial_Android" }, ads.Events);
        Assert.True(ads.Mediation.Screen.IsShowing);
    }

    [Fact]
    public void A_press_that_began_before_the_advertisement_is_no_press_on_it()
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false });
        ads.InitializeNow();
        var body = new System.Numerics.Vector2(ads.World.Screen.Width / 2f, ads.World.Screen.Height / 2f);
        ads.World.Ui.Deliver(InputEvent.Down(body));
        ads.LoadedAd(AdKind.Interstitial).Show();
        ads.Host.RunFrame();
        ads.World.Ui.Deliver(InputEvent.Up(body));
        ads.Host.RunFrame();
        Assert.DoesNotContain("clicked", ads.Events);
    }

    [Fact]
    public void Without_closing_by_itself_the_screen_waits_for_the_player_after_its_countdown()
    {
        using var ads = new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false });
        ads.InitializeNow();
        var ad = ads.LoadedAd(AdKind.Rewarded);
        ad.Show();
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
        ad.Loaded += (_, _) => throw new InvalidOperationException("subscriber broke");

        ad.Load();
        ads.RunSeconds(1);
        ad.Show();
        ads.RunSeconds(4);

        Assert.Equal(new[] { "loaded", "shown", "impression:Interstitial_Android", "closed" }, ads.Events);
        Assert.Contains(ads.World.Console.Entries, e => e.Level == ConsoleLevel.Exception && e.Text.Contains("subscriber broke"));
    }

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
        Assert.Throws<ArgumentOutOfRangeException>(() => ads.Mediation.FillRate = 2);
    }
}
