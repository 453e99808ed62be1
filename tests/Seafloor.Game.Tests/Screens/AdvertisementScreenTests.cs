/*
 * Plays advertisements through the game's own screen and checks what the player can press and
 * which events the ad reports. Each test builds an AdWorld, joins it to the screen through
 * Screened, initializes the ads, shows one and then moves time and input by hand. Ad events are
 * queued for the main thread, so a frame has to run between an action and the check of ads.Events.
 * Most tests turn CloseWhenDone off, so that an ad leaves only because of a press.
 */
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Services.Ads;
using Seafloor.Services.Tests.Ads;

namespace Seafloor.Game.Tests.Screens;

/// <summary>The advertisement as the game's topmost screen: it holds the game, takes every press, and acts on the part a press began and ended on.</summary>
public sealed class AdvertisementScreenTests
{
    /// <summary>The world's advertisements show on the game's advertisement screen, as they do once the game sets up its ads.</summary>
    private static AdWorld Screened(AdWorld ads)
    {
        // The mediation is registered before the screen is asked for. The result of the second
        // call is dropped because only its effect is wanted: the screen service exists from then
        // on.
        ads.World.Services.Add<IAdMediation>(ads.Mediation);
        ads.World.Services.Get<AdvertisementScreen>();
        return ads;
    }

    [Fact]
    public void An_interstitial_shows_with_the_game_paused_and_closes_after_its_countdown()
    {
        using var ads = Screened(new AdWorld());
        ads.InitializeNow();
        var ad = ads.LoadedAd(AdKind.Interstitial);
        // A scale other than 1 shows that the ad gives back the player's value and does not merely
        // reset it to normal speed.
        ads.World.Time.TimeScale = 0.5f;
        var gameTime = ads.World.Time.Now;

        ad.Show();
        Assert.Empty(ads.Events); // events come through the main-thread queue, never inside the call
        Assert.Equal(AdState.Showing, ad.State);
        var screen = ads.Mediation.Screen;
        Assert.Same(ads.World.Services.Get<AdvertisementScreen>(), ads.World.Ui.Screens.InCharge);
        Assert.True(ads.World.Ui.Screens.IsHeld(ScreenHold.Game));
        Assert.True(screen.IsShowing);
        Assert.Equal("Interstitial_Android", screen.AdUnitId);

        // Stops just short of the moment the ad may be closed: 1.875 seconds have run and 1.125 of
        // the 3 are left. Close is refused here, and a single further frame allows it.
        ads.RunSeconds(1.875);
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android" }, ads.Events);
        Assert.False(screen.CanClose);
        Assert.False(screen.Close());
        Assert.Equal(1.125, screen.SecondsLeft, 6);
        ads.Host.RunFrame();
        Assert.True(screen.CanClose);
        Assert.False(screen.CanSkip);

        // Carries the ad past its 3 seconds, so it ends by itself with no press.
        ads.RunSeconds(1);
        // Exact equality is meant: no game time at all passed while the advertisement held the
        // game.
        Assert.Equal(gameTime, ads.World.Time.Now);
        Assert.False(screen.IsShowing);
        Assert.Equal(0.5f, ads.World.Time.TimeScale);
        Assert.Null(ads.World.Ui.Screens.InCharge);
        // The screen is already gone, but the closed event still waits in the queue for this
        // frame.
        ads.Host.RunFrame();
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android", "closed" }, ads.Events);
        Assert.Equal(AdState.Unloaded, ad.State);
    }

    /// <summary>
    /// Both rows expect the same events. Leaving early brings no rewarded event, whether the reward
    /// is forfeited or was paid on request; only the wording and the countdown differ.
    /// </summary>
    [Theory]
    [InlineData(false, "Watch to the end to earn your reward", "Skip (no reward)", true, "shown|impression:Rewarded_Android|closed")]
    [InlineData(true, "Your reward is already paid", "Close", false, "shown|impression:Rewarded_Android|closed")]
    public void A_rewarded_screen_says_whether_the_reward_is_still_to_come_and_its_button_does_what_it_says(
        bool paidOnRequest, string headline, string button, bool countsDown, string expected)
    {
        using var ads = Screened(new AdWorld(AdWorld.QuickSettings with { RewardPaidOnRequest = paidOnRequest, CloseWhenDone = false }));
        ads.InitializeNow();
        var screen = ads.Mediation.Screen;
        ads.LoadedAd(AdKind.Rewarded).Show();
        ads.Host.RunFrame();

        Assert.Equal(headline, screen.Headline);
        Assert.Equal(button, screen.SkipPlaceLabel);
        Assert.Equal(countsDown, screen.RewardToCome);
        // A click on the button (down and up on it) leaves at once either way; nothing is paid by the ad then.
        var place = AdvertisementScreen.SkipButtonRect(ads.World.Screen.Width, ads.World.Screen.Height).Center;
        // Going down only marks the part, so Deliver answers false; the release on the same part
        // is what acts and answers true.
        Assert.False(ads.World.Ui.Deliver(InputEvent.Down(place)));
        Assert.True(ads.World.Ui.Deliver(InputEvent.Up(place)));
        ads.Host.RunFrame();
        Assert.False(screen.IsShowing);
        Assert.Equal(expected, string.Join("|", ads.Events));
    }

    [Fact]
    public void Pointer_presses_go_to_the_advertisement_screen_and_not_to_the_game()
    {
        using var ads = Screened(new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false }));
        ads.InitializeNow();
        // The button fills the whole canvas, so a press that leaked through the advertisement
        // would be counted wherever it fell.
        var gameButtonPresses = 0;
        var canvas = new Seafloor.Engine.Core.SceneObject("Canvas");
        canvas.AddComponent<Seafloor.Engine.Ui.UiCanvas>();
        var button = canvas.AddChild(new Seafloor.Engine.Core.SceneObject("Everywhere"));
        button.AddComponent<Seafloor.Engine.Ui.UiRect>().Fill();
        button.AddComponent<Seafloor.Engine.Ui.UiButton>().AddClick(() => gameButtonPresses++);
        ads.World.Add(canvas);
        var screen = ads.World.Screen;
        var close = AdvertisementScreen.CloseButtonRect(screen.Width, screen.Height).Center;
        var skip = AdvertisementScreen.SkipButtonRect(screen.Width, screen.Height).Center;
        var body = new System.Numerics.Vector2(screen.Width / 2f, screen.Height / 2f);
        // Presses and releases at one point, then runs a frame so that the resulting ad events
        // have arrived before the next step.
        void Tap(System.Numerics.Vector2 p)
        {
            ads.World.Ui.Pointer(p, true);
            ads.World.Ui.Pointer(p, false);
            ads.Host.RunFrame();
        }

        var interstitial = ads.LoadedAd(AdKind.Interstitial);
        interstitial.Show();
        ads.Host.RunFrame();
        // The first tap gives a click on the ad, the early tap on the close position a second one,
        // and the tap after the countdown closes it. That accounts for the two clicked entries
        // before closed.
        Tap(body);
        Tap(close); // before its close button appears this is a press on the advertisement
        ads.RunSeconds(2);
        Tap(close);
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android", "clicked", "clicked", "closed" }, ads.Events);

        var rewarded = ads.LoadedAd(AdKind.Rewarded);
        rewarded.Show();
        ads.Host.RunFrame();
        // A rewarded ad can be skipped one frame after it appears, with no countdown to wait for.
        Tap(skip);
        Assert.Equal(new[] { "shown", "impression:Rewarded_Android", "closed" }, ads.Events);

        Assert.Equal(0, gameButtonPresses);
        // The same tap with no ad showing reaches the game's button. This proves that the button
        // works and that the zero above came from the advertisement taking the presses.
        Tap(body);
        Assert.Equal(1, gameButtonPresses);
    }

    /// <summary>
    /// The release comes after the reward in both rows; the rows differ in whether the press began
    /// before or after it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_aimed_at_skip_when_the_reward_lands_closes_and_is_no_click_on_the_advertisement(bool pressedBeforeTheReward)
    {
        using var ads = Screened(new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false }));
        ads.InitializeNow();
        var screen = ads.Mediation.Screen;
        var skip = AdvertisementScreen.SkipButtonRect(ads.World.Screen.Width, ads.World.Screen.Height).Center;
        ads.LoadedAd(AdKind.Rewarded).Show();
        ads.Host.RunFrame();
        if (pressedBeforeTheReward) ads.World.Ui.Deliver(InputEvent.Down(skip));
        // Long enough for the reward to be earned. With CloseWhenDone off the ad stays up, so the
        // release below is what closes it.
        ads.RunSeconds(10);
        Assert.True(screen.RewardEarned);
        // The button is still there, now closing the advertisement.
        Assert.True(screen.ShowsSkipPlace);
        if (!pressedBeforeTheReward) ads.World.Ui.Deliver(InputEvent.Down(skip));
        Assert.True(ads.World.Ui.Deliver(InputEvent.Up(skip)));
        ads.Host.RunFrame();

        Assert.False(screen.IsShowing);
        // The reward is kept and comes before closed, and there is no clicked entry: the button
        // keeps its place and its claim on the press across the change.
        Assert.Equal(new[] { "shown", "impression:Rewarded_Android", "rewarded:coins/1", "closed" }, ads.Events);
    }

    /// <summary>
    /// Tried in both directions, because sliding onto the close button must not close the ad and
    /// sliding off it must not count as a click on the ad.
    /// </summary>
    [Theory]
    [InlineData("close", "body")]
    [InlineData("body", "close")]
    public void A_press_released_off_the_part_it_went_down_on_is_no_press(string downOn, string upOn)
    {
        using var ads = Screened(new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false }));
        ads.InitializeNow();
        var screen = ads.World.Screen;
        System.Numerics.Vector2 At(string part) => part == "close"
            ? AdvertisementScreen.CloseButtonRect(screen.Width, screen.Height).Center
            : new(screen.Width / 2f, screen.Height / 2f);
        ads.LoadedAd(AdKind.Interstitial).Show();
        // Past its countdown: the close button is there.
        ads.RunSeconds(2);

        ads.World.Ui.Deliver(InputEvent.Down(At(downOn)));
        // False means the release acted on nothing.
        Assert.False(ads.World.Ui.Deliver(InputEvent.Up(At(upOn))));
        ads.Host.RunFrame();

        Assert.Equal(new[] { "shown", "impression:Interstitial_Android" }, ads.Events);
        Assert.True(ads.Mediation.Screen.IsShowing);
    }

    [Fact]
    public void A_press_that_began_before_the_advertisement_is_no_press_on_it()
    {
        using var ads = Screened(new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false }));
        ads.InitializeNow();
        var body = new System.Numerics.Vector2(ads.World.Screen.Width / 2f, ads.World.Screen.Height / 2f);
        // Goes down while no advertisement is up; only the release reaches the ad, which has no
        // matching press to complete.
        ads.World.Ui.Deliver(InputEvent.Down(body));
        ads.LoadedAd(AdKind.Interstitial).Show();
        ads.Host.RunFrame();
        ads.World.Ui.Deliver(InputEvent.Up(body));
        ads.Host.RunFrame();
        Assert.DoesNotContain("clicked", ads.Events);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    public void The_close_button_is_pressed_where_it_is_drawn_at_the_players_interface_scale(int scale)
    {
        using var ads = Screened(new AdWorld(AdWorld.QuickSettings with { CloseWhenDone = false }));
        // The setting is a percentage, while CloseButtonRect takes a factor: 200 becomes 2.
        ads.World.Services.Get<Seafloor.Game.Settings.PlayerSettings>().InterfaceScale = scale;
        ads.InitializeNow();
        ads.LoadedAd(AdKind.Interstitial).Show();
        ads.RunSeconds(2);
        var screen = ads.World.Screen;
        // The middle of the button as drawn at this scale; at twice the size it lies outside the button at 100 %.
        var close = AdvertisementScreen.CloseButtonRect(screen.Width, screen.Height, scale / 100f);
        // A quarter of the width to the left of the centre is still inside the drawn button, which
        // reaches half its width to that side.
        var at = close.Center - new System.Numerics.Vector2(close.Width / 4, 0);

        ads.World.Ui.Deliver(InputEvent.Down(at));
        Assert.True(ads.World.Ui.Deliver(InputEvent.Up(at)));
        ads.Host.RunFrame();

        Assert.False(ads.Mediation.Screen.IsShowing);
        Assert.Equal(new[] { "shown", "impression:Interstitial_Android", "closed" }, ads.Events);
    }
}
