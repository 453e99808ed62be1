/*
 * Checks which level the sequence builds, when it replaces the old one and what it saves, with the
 * real managers of FlowScene over templates named L0, L1 and so on. One frame must run first,
 * because the saved level is built in it. Tests then leave the level through Complete, the home
 * button, an enemy event or the transition wait. They compare the sequence's numbers, the built
 * object's name and the save as read back from the data folder.
 */
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Game.Tests.Levels;

public sealed class LevelManagerTests
{
    /// <summary>
    /// Finishes a level without playing it: sets the flag that reaching the target would set, then
    /// asks the interface for the next level. The coins are added to the total, so 5 saved and 10
    /// passed give 15.
    /// </summary>
    private static void Complete(FlowScene scene, int coins = 0)
    {
        scene.Ui.isLevelCompleted = true;
        scene.Ui.LoadNextLevel(coins);
    }

    /// <summary>
    /// Loads afresh on each call, so a test sees what was written and not what the managers hold in
    /// memory. A save must exist.
    /// </summary>
    private static GameData Saved() => GameSaver.Load<GameData>(GameManager.SaveName)!;

    [Theory]
    [InlineData(0, 0, "L0", 1)]
    [InlineData(5, 5, "L5", 6)]
    [InlineData(8, 8, "L8", 9)] // a run that ended on a transition level starts there, and stays
    public void A_launch_builds_the_saved_level_before_the_first_frame(int saved, int index, string built, int next)
    {
        using var scene = new FlowScene(save: true, savedLevel: saved);
        scene.Flow.Host.RunFrame();

        Assert.Equal(built, scene.CurrentLevelName?.Replace(" (copy)", ""));
        Assert.Equal(index, scene.Levels.currentLevelNumber);
        Assert.Equal(next, scene.Levels.nextLevelNumber);

        // Six seconds outlast the five-second transition wait, so staying on index 8 shows that a
        // launch doesn't start that wait.
        scene.Flow.Host.RunSeconds(6);
        Assert.Equal(index, scene.Levels.currentLevelNumber);
    }

    /// <summary>
    /// With ten levels the valid indexes are 0 to 9, so 10 is the nearest value above the range
    /// that must be refused.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(10)] // one past the last: the length of the list itself
    [InlineData(-3)]
    public void A_saved_index_outside_the_list_starts_over_at_the_first_level_with_a_log_line(int saved)
    {
        using var scene = new FlowScene(levelCount: 10, save: true, savedLevel: saved);
        scene.Flow.Host.RunFrame();

        Assert.Equal(0, scene.Levels.currentLevelNumber);
        Assert.Equal("L0 (copy)", scene.CurrentLevelName);
        Assert.Contains(scene.Flow.Lines(ConsoleLevel.Info), l => l.Contains($"saved level index {saved} is outside"));
        // The corrected index is written back too, so the next launch doesn't meet the bad one
        // again.
        Assert.Equal(0, Saved().currentLevelNumber);
    }

    /// <summary>
    /// afterTransition is the index reached once the wait is over, and -1 means the sequence stays
    /// where it is. With stage length 8, leaving 7 lands on transition level 8 and ends on 9.
    /// Leaving 19, the last of 20, wraps to 0 and ends on 1.
    /// </summary>
    [Theory]
    [InlineData(20, 8, 3, 4, -1)]    // plain step
    [InlineData(20, 8, 7, 8, 9)]     // onto a transition level, which moves on after five seconds
    [InlineData(20, 8, 19, 0, 1)]    // wrap: the first template is a transition level too
    [InlineData(20, 0, 7, 8, -1)]    // stage length 0: no transitions
    [InlineData(20, 0, 19, 0, 1)]    // ... except index 0 after a wrap
    public void Leaving_a_level_builds_the_next_saves_it_and_moves_on_from_transitions(int count, int stage, int from, int next, int afterTransition)
    {
        using var scene = new FlowScene(levelCount: count, stageLength: stage, save: true, savedLevel: from);
        scene.Flow.Host.RunFrame();
        // Held before leaving, since _currentLevel points to the new level afterwards.
        var first = scene.Levels._currentLevel!;

        Complete(scene);

        Assert.True(first.IsDestroyed);
        Assert.Equal(next, scene.Levels.currentLevelNumber);
        Assert.Equal(next + 1, scene.Levels.nextLevelNumber);
        Assert.Equal($"L{next} (copy)", scene.CurrentLevelName);
        Assert.Equal(next, Saved().currentLevelNumber);
        // This line is sent just when the last template is left, so the check also proves its
        // absence in the other cases.
        Assert.Equal(from == count - 1, scene.SentAnalytics("LevelComplete LevelNumber=Game_Completed LevelScore=1.0.0"));

        // Slightly more than the five-second wait, so the move has happened if one was due.
        scene.Flow.Host.RunSeconds(5.1);
        var expected = afterTransition < 0 ? next : afterTransition;
        Assert.Equal(expected, scene.Levels.currentLevelNumber);
        Assert.Equal(expected, Saved().currentLevelNumber);
    }

    [Fact]
    public void A_transition_wait_does_not_move_on_from_a_level_the_player_already_left()
    {
        using var scene = new FlowScene(save: true, savedLevel: 7);
        scene.Flow.Host.RunFrame();
        Complete(scene);                   // onto the transition level 8
        scene.Flow.Host.RunSeconds(2);
        Complete(scene);                   // the player finishes it early: 9

        // 2 s and 4 s make six since level 8 was entered, past the end of its wait. A wait still
        // alive would have moved the sequence on from 9 to 10.
        scene.Flow.Host.RunSeconds(4);

        Assert.Equal(9, scene.Levels.currentLevelNumber);
        Assert.Equal(9, Saved().currentLevelNumber);
    }

    [Fact]
    public void A_restart_builds_the_same_level_afresh_with_an_interstitial_and_leaves_the_save()
    {
        using var scene = new FlowScene(save: true, savedLevel: 3, savedCoins: 7);
        scene.Flow.Host.RunFrame();
        var old = scene.Levels._currentLevel!;

        scene.Ui.OnHomeButtonClicked();

        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, scene.Levels._currentLevel);
        Assert.Equal("L3 (copy)", scene.CurrentLevelName);
        Assert.Equal(1, scene.InterstitialRequests);
        // The analytics name counts from one, so index 3 is reported as 4.
        Assert.True(scene.SentAnalytics("level_restarted_4"));
        Assert.True(scene.SentAnalytics("home_icon_pressed_0"));
        Assert.Equal(NavigationNames.LevelRestarted, Seafloor.Game.Screens.UiNavigation.LastSent);
        Assert.Equal(3, Saved().currentLevelNumber);
        Assert.Equal(7, Saved().gameCoins);
    }

    [Fact]
    public void An_enemy_touch_rebuilds_the_level_now_and_removes_the_old_one_at_the_end_of_the_frame()
    {
        using var scene = new FlowScene(save: true, savedLevel: 3);
        scene.Flow.Host.RunFrame();
        var old = scene.Levels._currentLevel!;
        // The main_menu lines are left out because building a level sends them itself; anything
        // else sent by the rebuild would change the count.
        var sentBefore = scene.Analytics.Sent.Count(s => !s.Contains("main_menu"));

        scene.Raise(GameEventNames.PlayerCollideWIthEnemy);

        // Here the touch only schedules the old level for destruction, whereas leaving or
        // restarting a level destroys it inside the call.
        Assert.False(old.IsDestroyed);
        Assert.True(old.IsScheduledForDestruction);
        // Both levels exist at this moment, and the designation must already be with the new one.
        Assert.Same(scene.Levels._currentLevel!.GetComponent<Level>(), Level.Instance);
        scene.Flow.Host.RunFrame();
        Assert.True(old.IsDestroyed);
        Assert.Equal(3, scene.Levels.currentLevelNumber);
        Assert.Equal(0, scene.InterstitialRequests);
        Assert.Equal(sentBefore, scene.Analytics.Sent.Count(s => !s.Contains("main_menu")));
    }

    [Theory]
    [InlineData("home")]
    [InlineData("enemy")]
    [InlineData("transition")]
    public void Whatever_rebuilds_the_level_clears_the_completed_flag_and_takes_the_panel_away(string how)
    {
        using var scene = new FlowScene(save: true, savedLevel: how == "transition" ? 7 : 3);
        scene.Flow.Host.RunFrame();
        // Moves from 7 to transition level 8, whose wait later does the rebuild in this case.
        if (how == "transition") Complete(scene);
        // The level was completed and its panel came in (the 1 s wait may still be running).
        scene.Ui.isLevelCompleted = true;
        scene.Raise(GameEventNames.LevelCompleted, 4);
        // Counted after Complete, which may have sent the panel away itself, so the check below
        // sees just the rebuild under test.
        var leftBefore = scene.Ui.levelCompletedAnimation!.CountRestarts(TweenIds.LevelCompleteMoveUp);

        switch (how)
        {
            case "home": scene.Ui.OnHomeButtonClicked(); break;
            case "enemy": scene.Raise(GameEventNames.PlayerCollideWIthEnemy); break;
            default: scene.Flow.Host.RunSeconds(5.1); break;
        }

        Assert.False(scene.Ui.isLevelCompleted);
        Assert.False(scene.Ui.IsLevelCompletePanelOut);
        Assert.Equal(leftBefore + 1, scene.Ui.levelCompletedAnimation!.CountRestarts(TweenIds.LevelCompleteMoveUp));
    }

    [Fact]
    public void A_save_that_fails_while_moving_on_still_builds_the_next_level()
    {
        using var scene = new FlowScene(save: true, savedLevel: 2, savedCoins: 5);
        scene.Flow.Host.RunFrame();
        // A directory at the save file's own path makes the next write fail, while the coins and
        // the level in memory can still change.
        File.Delete(GameSaver.PathFor(GameManager.SaveName));
        Directory.CreateDirectory(GameSaver.PathFor(GameManager.SaveName));

        Complete(scene, 10);

        Assert.Equal("L3 (copy)", scene.CurrentLevelName);
        Assert.Equal(15, scene.Game.coins);
        Assert.Contains(scene.Flow.Lines(ConsoleLevel.Error), l => l.Contains("could not be saved"));
        // The failed save is reported as an error line and not as an exception that escaped a
        // handler.
        Assert.False(scene.Flow.AnyException());
    }

    [Fact]
    public void A_restart_whose_interstitial_request_fails_still_builds_the_level()
    {
        using var scene = new FlowScene(save: true, savedLevel: 3);
        scene.Flow.Host.RunFrame();
        // Set after the first frame, so the launch runs normally and the request made by the
        // restart is the one that throws.
        scene.Provider.Throws = new InvalidOperationException("no ads today");

        scene.Ui.OnHomeButtonClicked();

        Assert.Equal("L3 (copy)", scene.CurrentLevelName);
        Assert.False(scene.Levels._currentLevel!.IsDestroyed);
        Assert.Contains(scene.Flow.Lines(ConsoleLevel.Error), l => l.Contains("no ads today"));
    }
}
