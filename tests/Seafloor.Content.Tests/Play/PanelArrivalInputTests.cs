/*
 * Opens panels on a headless run, gives each a single click or Enter through the interface's input
 * delivery, and checks coins, focus and open screens afterwards. CompleteFirstLevel lets the bot
 * bring up the level panel and then switches it off, so the input that follows is the test's own.
 * The click test replays the panel's slide-in and presses during it. The Enter test opens one
 * panel per case, and its cases share a last check that the console holds no error.
 */
using System.Numerics;
using Seafloor.Content.Ui;
using Seafloor.Engine.Ui;
using Seafloor.Game.Feedback;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;
using Seafloor.Services.StoreReview;

namespace Seafloor.Content.Tests.Play;

/// <summary>What the player's first click or key does on a panel that has only just come in.</summary>
public sealed class PanelArrivalInputTests
{
    /// <summary>Plays level 0 with the bot until its panel is out and in charge, then hands the controls back.</summary>
    private static void CompleteFirstLevel(GameRun run)
    {
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        Assert.True(run.Host.RunUntil(() => UIManager.Instance!.IsLevelCompletePanelOut, 60 * 20), "the first level was never completed");
        // The bot stops as soon as the panel is out, before it can collect the coins itself.
        run.Autoplay = false;
        // The panel can be out while an interstitial still holds the input, so the wait goes on
        // until a UiScreen is in charge.
        Assert.True(run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is UiScreen, 20 * 20));
    }

    /// <summary>
    /// Gives the centre in window pixels at this moment; while the panel moves, the answer changes
    /// from frame to frame.
    /// </summary>
    private static Vector2 Centre(GameRun run, UiButton button) =>
        button.SceneObject.GetComponent<UiRect>()!.ScreenRect(run.World.Screen.Width, run.World.Screen.Height).Center;

    // A press held over a few frames while the panel slides in under a pointer that stays still.
    [Theory]
    [InlineData(0, 0f, true)]
    [InlineData(1, 0f, true)]
    [InlineData(3, 0f, true)]
    [InlineData(3, 400f, false)]
    public void A_click_during_the_level_panels_slide_in_lands_on_the_button_it_was_aimed_at(int heldFrames, float releasedAway, bool pays)
    {
        using var run = new GameRun(seed: 5);
        CompleteFirstLevel(run);
        var ui = UIManager.Instance!;
        var coins = GameManager.Instance!.coins;
        // The panel comes in again from above; the press goes down as soon as Collect is on the screen.
        Assert.True(ui.levelCompletedAnimation!.RestartById(TweenIds.LevelCompleteMoveDown));
        Assert.True(run.Host.RunUntil(() => run.World.Ui.IsPressable(ui.nextButton!), 20));
        // With the panel at rest the button would stay under the pointer, and the case would test
        // nothing.
        Assert.True(ui.levelCompletedAnimation.IsPlaying, "the panel had already come to rest");
        // The aim is taken once and kept. After 3 held frames the button's centre is somewhere
        // else, yet a release at the old aim must still count as a click on it.
        var aim = Centre(run, ui.nextButton!);

        run.World.Ui.Deliver(InputEvent.Down(aim));
        run.Host.RunFrames(heldFrames);
        if (heldFrames > 0) Assert.NotEqual(aim, Centre(run, ui.nextButton!));
        // An offset of 0 releases where the press went down and pays; 400 along Y is off the
        // button, so the click is dropped.
        var clicked = run.World.Ui.Deliver(InputEvent.Up(aim + new Vector2(0, releasedAway)));
        run.Host.RunFrame();

        Assert.Equal(pays, clicked);
        // A dropped click leaves the balance alone and the level still marked as completed, so the
        // coins can yet be collected. A click that counts adds NextLevelCoins once and clears the
        // mark.
        Assert.Equal(coins + (pays ? GameUi.NextLevelCoins : 0), GameManager.Instance.coins);
        Assert.Equal(!pays, ui.isLevelCompleted);
    }

    /// <summary>
    /// Returns the interface's answer to the key. The slide-in case ignores it, because there the
    /// effect comes some frames later.
    /// </summary>
    private static bool Accept(GameRun run) => run.World.Ui.Deliver(InputEvent.Press(InputKey.Accept));

    /// <summary>
    /// Null when nothing has the focus, so a panel without a default fails the comparison of names.
    /// </summary>
    private static string? FocusedName(GameRun run) => run.World.Ui.Focused?.SceneObject.Name;

    // Each panel just opened, and one Enter: it acts at once on the panel's default (the way on that
    // costs nothing: Collect, Cancel, Later, Resume, Not now), which wears the focus ring from the start.
    [Theory]
    [InlineData("level panel")]
    [InlineData("level panel sliding in")]
    [InlineData("bonus panel")]
    [InlineData("rating prompt")]
    [InlineData("restart question")]
    [InlineData("pause menu")]
    [InlineData("review sheet")]
    public void One_Enter_acts_on_the_focused_default_of_a_newly_opened_panel(string panel)
    {
        using var run = new GameRun(seed: panel == "bonus panel" ? 4 : 5);
        // GameRun does not add the pause menu and the review sheet itself. Add returns the first
        // and hands out the second, and both are compared with the screen in charge below.
        var pause = HostScreens.Add(run.World, out var sheetScreen);
        var ui = run.World.Ui;
        switch (panel)
        {
            case "level panel":
            case "level panel sliding in":
            {
                CompleteFirstLevel(run);
                var coins = GameManager.Instance!.coins;
                if (panel == "level panel")
                {
                    run.Host.RunUntil(() => !UIManager.Instance!.levelCompletedAnimation!.IsPlaying, 40);
                    Assert.Equal("Next", FocusedName(run));
                    Assert.True(Accept(run));
                }
                else
                {
                    // Enter while the panel is still above the window: it collects as the panel arrives.
                    UIManager.Instance!.levelCompletedAnimation!.RestartById(TweenIds.LevelCompleteMoveDown);
                    // Next cannot be clicked yet, which shows that the coins come from the key
                    // given early.
                    Assert.False(ui.IsPressable(UIManager.Instance.nextButton!));
                    Accept(run);
                    Assert.True(run.Host.RunUntil(() => GameManager.Instance.coins != coins, 20), "Enter given during the slide-in did nothing");
                    // Twenty more frames leave time for a second payment to show; the exact sum
                    // below would then fail.
                    run.Host.RunFrames(20);
                }
                run.Host.RunFrame();
                Assert.Equal(coins + GameUi.NextLevelCoins, GameManager.Instance.coins);
                break;
            }
            case "bonus panel":
            {
                run.Autoplay = false;
                Assert.True(run.Host.RunUntil(() => run.InGame, 200));
                // Five calls take the index from 0 to 5 without any of the levels between being
                // played.
                for (var i = 0; i < 5; i++) LevelManager.Instance!.OnLoadNextLevelEvent(); // index 5 is a bonus level
                // Nobody plays here, so the level ends by its clock alone.
                Assert.True(run.Host.RunUntil(() => Level.Instance!.IsBonusEnded, 40 * 20), "the bonus time never ran out");
                Assert.True(run.Host.RunUntil(() => ui.Screens.InCharge is UiScreen, 20 * 20));
                run.Host.RunFrame();
                var coins = GameManager.Instance!.coins;
                // The sum is read off the panel, so the balance must rise by exactly what the
                // player was shown.
                var earned = int.Parse(UIManager.Instance!.earnedCoin!.Text, System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal("Collect", FocusedName(run));
                Assert.True(Accept(run));
                Assert.Equal(coins + earned, GameManager.Instance.coins);
                break;
            }
            case "rating prompt":
            {
                run.Autoplay = false;
                // Waits until no screen is in charge, so nothing but the prompt can take the
                // Enter.
                Assert.True(run.Host.RunUntil(() => run.InGame && ui.Screens.InCharge is null, 400));
                GameReviewer.Instance!.ShowReviewPanel();
                run.Host.RunFrame();
                Assert.Equal("Later", FocusedName(run));
                Assert.True(Accept(run));
                Assert.Null(ui.Screens.InCharge);
                break;
            }
            case "restart question":
            {
                run.Autoplay = false;
                Assert.True(run.Host.RunUntil(() => run.InGame && ui.Screens.InCharge is null, 400));
                var level = LevelManager.Instance!._currentLevel!;
                // Home asks first once something would be lost: with 2 products consumed the
                // question comes up, while an untouched level is rebuilt straight away.
                Level.Instance!.numberOfProductConsumed = 2;
                Assert.True(run.World.Find("Home")!.GetComponent<UiButton>()!.Press());
                run.Host.RunFrame();
                Assert.Equal("Restart Cancel", FocusedName(run));
                Assert.True(Accept(run));
                run.Host.RunFrame();
                Assert.False(run.World.Find("Restart Question")!.ActiveSelf);
                // Enter landed on Cancel, so the level from before the question is still alive.
                Assert.False(level.IsDestroyed);
                break;
            }
            case "pause menu":
            {
                run.Autoplay = false;
                Assert.True(run.Host.RunUntil(() => run.InGame && ui.Screens.InCharge is null, 400));
                // Back opens the pause menu when no other screen is in charge. Entry 0 is
                // selected, and Enter on it closes the menu again.
                ui.Deliver(InputEvent.Press(InputKey.Back));
                Assert.Same(pause, ui.Screens.InCharge);
                Assert.Equal(0, pause.Selected);
                Assert.True(Accept(run));
                Assert.False(pause.IsOpen);
                break;
            }
            default:
            {
                run.Autoplay = false;
                Assert.True(run.Host.RunUntil(() => run.InGame && ui.Screens.InCharge is null, 400));
                var store = (SimulatedStoreReview)run.World.Services.Find<IStoreReview>()!;
                store.RequestDelay = TimeSpan.Zero;
                var client = store.CreateClient();
                var request = client.RequestReviewFlow();
                // The store answers from its own thread: wait for its answer to be posted, then
                // let a frame hand it over.
                Assert.True(store.WaitUntilPosted(TimeSpan.FromSeconds(30)), "the store never answered");
                Assert.True(run.Host.RunUntil(() => request.IsDone, 20), "the store's answer was never handed over");
                // The sheet is launched with the request's result, so the request has to be done
                // first.
                client.LaunchReviewFlow(request.Result!);
                Assert.Same(sheetScreen, ui.Screens.InCharge);
                // The sheet keeps a focus of its own, so it is compared with LaterHit and not
                // through FocusedName.
                Assert.Equal(ReviewSheetLayout.LaterHit, sheetScreen!.Focused);
                Assert.True(Accept(run));
                // Closed with 0 stars: Enter put the sheet away without sending a rating.
                Assert.Equal((false, 0), (store.Sheet.IsOpen, store.Sheet.LastSubmittedStars));
                break;
            }
        }
        Assert.Empty(run.Problems());
    }
}
