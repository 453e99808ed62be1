/*
 * Measures, in game time, how long the bot leaves the level-complete panel up before pressing on,
 * and requires at least AutoplayBot.ScreenPause.
 */
using Seafloor.Game.Bots;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;

namespace Seafloor.Content.Tests.Play;

public sealed class BotScreenPaceTests
{
    [Fact]
    public void The_bot_leaves_the_level_complete_panel_in_view_a_moment_before_it_presses()
    {
        using var run = new GameRun();
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        Assert.True(run.Host.RunUntil(() => UIManager.Instance!.IsLevelCompletePanelOut, 20 * 60 * 20), "level 1 was never completed");
        var shown = run.World.Time.Now;

        // The level number counts from 0, so 1 means the second level has been reached, which
        // shows that the press happened.
        Assert.True(run.Host.RunUntil(() => LevelManager.Instance!.currentLevelNumber == 1, 200), "the panel was never pressed");

        Assert.True(run.World.Time.Now - shown >= AutoplayBot.ScreenPause, $"pressed {run.World.Time.Now - shown:0.00} s after the panel came");
    }
}
