/*
 * Lets a bonus level's time run out so that its screen comes up, then leaves that screen in one of
 * three ways. Whichever way is taken, the screen must be gone and the completed flag cleared a
 * second later. Collecting leads on to an ordinary level without a countdown, while home and the
 * urchin build the same bonus level again.
 */
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;

namespace Seafloor.Content.Tests.Play;

public sealed class BonusScreenCloseTests
{
    public static TheoryData<string> Ways => new() { "collect", "home", "urchin" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_bonus_screen_and_its_countdown_close_when_the_next_level_is_built(string way)
    {
        using var run = new GameRun(seed: 4);
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        for (var i = 0; i < 5; i++) LevelManager.Instance!.OnLoadNextLevelEvent(); // index 5 is a bonus level
        Assert.True(Level.Instance!.isBonusLevel);
        var panel = run.World.Find("Bonus Complete")!;
        var countdown = run.World.Find("Countdown")!;
        run.Host.RunSeconds(1);
        // Seen running first, so that its absence after collecting means it was closed and not
        // that it never appeared.
        Assert.True(countdown.ActiveInHierarchy);

        Assert.True(run.Host.RunUntil(() => Level.Instance!.IsBonusEnded, 40 * 20), "the bonus time never ran out");
        run.Host.RunSeconds(0.5);
        Assert.True(panel.ActiveInHierarchy);

        switch (way)
        {
            case "collect": UIManager.Instance!.BonusLevelClear(); break;
            case "home": UIManager.Instance!.OnHomeButtonClicked(); break;
            default: LevelManager.Instance!.OnEnemyEnter(); break;
        }
        run.Host.RunSeconds(1);

        Assert.False(panel.ActiveInHierarchy, "the bonus screen is still up");
        Assert.False(UIManager.Instance!.isLevelCompleted);
        if (way == "collect")
        {
            Assert.False(Level.Instance!.isBonusLevel);
            Assert.False(countdown.ActiveInHierarchy, "the countdown is still up");
        }
        else
        {
            // The same bonus level again: its countdown is back, started afresh.
            Assert.True(Level.Instance!.isBonusLevel);
            // One second has been run since the rebuild, so at most about 1 may be gone, with 0.1
            // to spare; a countdown carried on from the old level would be far lower.
            Assert.InRange(CountdownTimer.Instance!.valueToCountdown, CountdownTimer.Instance.StartValue - 1.1f, CountdownTimer.Instance.StartValue); // an interstitial may hold the time
        }
    }
}
