using System.Numerics;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Content.Tests.Play;

/// <summary>What the player's first click or key does on a panel that has only just come in.</summary>
public sealed class PanelArrivalInputTests
{
    /// <summary>Plays level 0 with the bot until its panel is out and in charge, then hands the controls back.</summary>
    private static void CompleteFirstLevel(GameRun run)
    {
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        Assert.True(run.Host.RunUntil(() => UIManager.Instance!.IsLevelCompletePanelOut, 60 * 20), "the first level was never completed");
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.World.Ui.Screens.InCharge is UiScreen, 20 * 20));
    }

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
        Assert.True(ui.levelCompletedAnimation.IsPlaying, "the panel had already come to rest");
        var aim = Centre(run, ui.nextButton!);

        run.World.Ui.Deliver(InputEvent.Down(aim));
        run.Host.RunFrames(heldFrames);
        if (heldFrames > 0) Assert.NotEqual(aim, Centre(run, ui.nextButton!));
        var clicked = run.World.Ui.Deliver(InputEvent.Up(aim + new Vector2(0, releasedAway)));
        run.Host.RunFrame();

        Assert.Equal(pays, clicked);
        Assert.Equal(coins + (pays ? Content.Ui.GameUi.NextLevelCoins : 0), GameManager.Instance.coins);
        Assert.Equal(!pays, ui.isLevelCompleted);
    }
}
