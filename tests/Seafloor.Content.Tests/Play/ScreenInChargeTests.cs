/*
 * Plays whole game runs and checks that keys, clicks and focus reach only the screen in charge,
 * while the level and the panels beneath it wait. CompleteFirstLevel and ReachBonusEnd bring a run
 * to a known point and turn the bot off; the tests then send keys through Key and look at the
 * focus, at which buttons can be pressed and at the game's state. InCharge is null while no screen
 * lies over play and may be a service screen such as an interstitial, so tests wait for the state
 * they need before they press anything.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Feedback;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;
using Seafloor.Services.Ads;

namespace Seafloor.Content.Tests.Play;

/// <summary>
/// The game's screens played with keys and clicks as input events: only what the player sees on
/// the screen in charge can be focused or pressed, and what is under it waits.
/// </summary>
public sealed class ScreenInChargeTests
{
    /// <summary>
    /// Hands back the result of Deliver: tests assert it where the key has to be taken and drop it
    /// where the key only moves the focus.
    /// </summary>
    private static bool Key(GameRun run, InputKey key) => run.World.Ui.Deliver(InputEvent.Press(key));

    /// <summary>
    /// Looks one parent up only, and is null when nothing has the focus, so a NotEqual check on it
    /// also passes without any focus.
    /// </summary>
    private static string? FocusedPanel(GameRun run) => run.World.Ui.Focused?.SceneObject.Parent?.Name;

    /// <summary>Plays level 0 with the bot until its panel is out, then hands the controls back.</summary>
    private static void CompleteFirstLevel(GameRun run)
    {
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        Assert.True(run.Host.RunUntil(() => UIManager.Instance!.IsLevelCompletePanelOut, 60 * 20), "the first level was never completed");
        // The bot has to win the level first; from here on only the test acts on the panel.
        run.Autoplay = false;
        // Let every service screen (an interstitial) go first.
        Assert.True(run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is UiScreen, 20 * 20));
    }

    /// <summary>
    /// Stops at the start of the bonus level with its time still running, so a caller that needs
    /// the end waits for it. The last assertion guards the index: if the levels are reordered, it
    /// fails here and not later in a test.
    /// </summary>
    private static void ReachBonusEnd(GameRun run)
    {
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        for (var i = 0; i < 5; i++) LevelManager.Instance!.OnLoadNextLevelEvent(); // index 5 is a bonus level
        Assert.True(Level.Instance!.isBonusLevel);
    }

    /// <summary>
    /// The cases trace one cycle: the focus starts on "Collect", one Tab moves it to "Collect x3",
    /// and a second brings it back instead of leaving the panel.
    /// </summary>
    [Theory]
    [InlineData(1, "Collect x3")]
    [InlineData(0, "Collect")]
    [InlineData(2, "Collect")]
    public void On_the_bonus_screen_Tab_and_Enter_reach_only_its_own_buttons(int tabs, string pressed)
    {
        using var run = new GameRun(seed: 4);
        ReachBonusEnd(run);
        Assert.True(run.Host.RunUntil(() => Level.Instance!.IsBonusEnded, 40 * 20), "the bonus time never ran out");
        Assert.True(run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is UiScreen, 20 * 20));
        // Level, index and coins are read before Enter, because claiming changes all three.
        var bonusLevel = Level.Instance!;
        var index = LevelManager.Instance!.currentLevelNumber;
        var coins = GameManager.Instance!.coins;
        // Taken from the label, so the payout is held against what the player was shown; a label
        // that is not a plain whole number throws here.
        var earned = int.Parse(UIManager.Instance!.earnedCoin!.Text, System.Globalization.CultureInfo.InvariantCulture);

        for (var i = 0; i < tabs; i++)
        {
            Key(run, InputKey.Next);
            Assert.Equal("Bonus Complete", FocusedPanel(run));
        }
        Assert.Equal(pressed, run.World.Ui.Focused!.SceneObject.Name);
        Assert.True(Key(run, InputKey.Accept));
        run.Host.RunFrame();

        // With 100 coins and 30 earned, "Collect x3" must give 190 and "Collect" 130.
        Assert.Equal(coins + (pressed == "Collect x3" ? 3 * earned : earned), GameManager.Instance.coins);
        Assert.Equal(index + 1, LevelManager.Instance.currentLevelNumber);
        Assert.NotSame(bonusLevel, Level.Instance);
    }

    [Fact]
    public void The_video_button_cannot_be_reached_once_its_panel_has_left()
    {
        using var run = new GameRun(seed: 5);
        CompleteFirstLevel(run);
        var ui = UIManager.Instance!;
        var video = ui.videoButton!;
        video.Interactable = true; // as when a rewarded advertisement is ready
        var ads = run.World.Services.Find<IAdMediation>()!.Screen;

        Assert.True(run.World.Ui.IsPressable(ui.nextButton!));
        Key(run, InputKey.Next);
        Assert.True(Key(run, InputKey.Accept));
        Assert.True(run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is null, 20 * 20));
        Assert.False(run.World.Ui.IsPressable(video));

        // Three Tabs and an Enter per round press whatever the focus has reached. The focus is
        // checked before Enter, since that press may restart the level.
        for (var round = 0; round < 6; round++)
        {
            Key(run, InputKey.Next);
            Key(run, InputKey.Next);
            Key(run, InputKey.Next);
            Assert.NotSame(video, run.World.Ui.Focused);
            Assert.NotEqual("Level Complete", FocusedPanel(run));
            Key(run, InputKey.Accept);
            run.Host.RunFrame();
            // Only a rewarded advertisement fails the test; an interstitial after a restart is
            // allowed.
            Assert.False(ads is { IsShowing: true, Kind: AdKind.Rewarded }, "a rewarded advertisement played for a hidden button");
            // Home restarts, which may show an interstitial: let it pass.
            run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is null, 20 * 20);
        }
        // Pressed directly, without focus: the button was made interactable above, yet it must
        // refuse while its panel is away.
        Assert.False(video.Press());
    }

    [Fact]
    public void Over_the_level_complete_panel_the_rating_prompt_has_the_focus_and_Enter_starts_no_advertisement()
    {
        using var run = new GameRun(seed: 5);
        CompleteFirstLevel(run);
        // With the video button live and the focus on its panel, a key that leaked past the prompt
        // would have something to start.
        UIManager.Instance!.videoButton!.Interactable = true;
        Key(run, InputKey.Next);
        Key(run, InputKey.Next);
        Assert.Equal("Level Complete", FocusedPanel(run));

        GameReviewer.Instance!.ShowReviewPanel();
        run.Host.RunFrame();
        Assert.Equal(ScreenLayers.RatingPrompt, run.World.Ui.Screens.InCharge!.Order);
        // Focus starts on the prompt's own way out, not on anything of the panel under it.
        Assert.Equal(("Rating", "Later"), (FocusedPanel(run), run.World.Ui.Focused!.SceneObject.Name));
        var ads = run.World.Services.Find<IAdMediation>()!.Screen;
        for (var i = 0; i < 8; i++)
        {
            // Tab at i = 0, 3 and 6, Enter at the other five, with no frame run in between.
            Key(run, i % 3 == 0 ? InputKey.Next : InputKey.Accept);
            Assert.NotEqual("Level Complete", FocusedPanel(run));
            Assert.False(ads.IsShowing, "an advertisement started from under the rating prompt");
        }
        Assert.True(UIManager.Instance.isLevelCompleted);
    }

    [Fact]
    public void The_bonus_countdown_and_the_swimmer_wait_under_the_rating_prompt_and_go_on_after_it()
    {
        using var run = new GameRun(seed: 4);
        ReachBonusEnd(run);
        run.Host.RunSeconds(1);
        // A service screen still up would hold the countdown too, and the test could not tell its
        // hold from the prompt's.
        run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is null, 20 * 20);
        var timer = CountdownTimer.Instance!;
        var player = Level.Instance!._playerInstantiated!;

        GameReviewer.Instance!.ShowReviewPanel();
        run.Host.RunFrame();
        var left = timer.valueToCountdown;
        var at = player.Position;
        // The stick is pushed while the prompt is up, so the swimmer stays put because play is
        // held and not for want of input.
        UIManager.Instance!.joystick!.SetInput(new Vector2(0, 1));
        run.Host.RunSeconds(10);
        // Compared without tolerance: not one tick may pass in the ten seconds.
        Assert.Equal(left, timer.valueToCountdown);
        Assert.Equal(at, player.Position);

        // Esc is "Later": the prompt goes and play resumes.
        Assert.True(Key(run, InputKey.Back));
        run.World.Ui.Deliver(InputEvent.Stick(new Vector2(0, 1)));
        run.Host.RunSeconds(1);
        // One second of play takes about one off: from 30 left, anything between 28.9 and 29.1
        // passes. The ten held seconds must not be caught up.
        Assert.InRange(timer.valueToCountdown, left - 1.1f, left - 0.9f);
        Assert.NotEqual(at, player.Position);
    }

    [Fact]
    public void Esc_closes_the_settings_screen_before_anything_behind_the_game()
    {
        using var run = new GameRun();
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is null, 20 * 20);
        // Counts the Back presses that no screen took.
        var behind = 0;
        run.World.Ui.BackUnhandled = () => behind++;
        var button = run.World.Find("Settings Button")!;
        // The click goes to the button's centre as laid out for the current window size, so it
        // travels the same way as a player's.
        var at = button.GetComponent<UiRect>()!.ScreenRect(run.World.Screen.Width, run.World.Screen.Height).Center;
        run.World.Ui.Deliver(InputEvent.Down(at));
        run.World.Ui.Deliver(InputEvent.Up(at));
        var settings = SettingsScreen.Instance!;
        Assert.True(settings.IsOpen);

        // Focus stays on the settings screen, however often Tab and Shift+Tab are pressed.
        for (var i = 0; i < 40; i++)
        {
            // Every fifth press goes backwards, so 40 presses make 24 net steps forward and try
            // both directions.
            Key(run, i % 5 == 4 ? InputKey.Previous : InputKey.Next);
            Assert.True(IsUnder(run.World.Ui.Focused!.SceneObject, settings.SceneObject), run.World.Ui.Focused.SceneObject.Name);
        }
        Assert.True(Key(run, InputKey.Back));
        Assert.False(settings.IsOpen);
        Assert.Equal(0, behind);
        // With the settings closed, the same key now falls through to the handler.
        Key(run, InputKey.Back);
        Assert.Equal(1, behind);
    }

    /// <summary>
    /// Climbs the parents starting with the object itself, so a root counts as being under itself.
    /// </summary>
    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == root) return true;
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1080)]
    [InlineData(720, 1280)]
    public void A_level_complete_panel_that_was_left_is_neither_drawn_nor_pressable_in_any_window_shape(int width, int height)
    {
        using var run = new GameRun(seed: 5);
        run.World.Screen.Resize(width, height);
        CompleteFirstLevel(run);
        var panel = UIManager.Instance!.levelCompletePanel!;
        // Shows that the panel was drawn in this window shape at all; without it the checks below
        // could pass for a panel that never appeared.
        Assert.True(panel.IsDrawn);

        Assert.True(UIManager.Instance.nextButton!.Press());
        run.Host.RunSeconds(1);
        run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is null, 20 * 20);
        Assert.False(panel.IsDrawn);
        Assert.False(run.World.Ui.IsPressable(UIManager.Instance.nextButton));
        Assert.False(run.World.Ui.IsPressable(UIManager.Instance.videoButton!));
        // Covers whatever other buttons the panel holds, beyond the two named above.
        Assert.DoesNotContain(run.World.Ui.PressableButtons(), b => IsUnder(b.SceneObject, panel.SceneObject));
    }
}
