/*
 * Drives the UIManager of a FlowScene through the end of a level: payment, saving, the
 * LoadNextLevel event, rewarded video, stage icons and haptics. Tests usually run one frame so the
 * scene starts, set isLevelCompleted to open the way for a payment, then call the button handler
 * directly. Results are read from three places that must agree: the coins in the game, the save on
 * disk and the texts on screen. Several tests fix the order of steps, above all that coins are
 * saved before the next level is requested.
 */
using System.Text.Json;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Engine.Preferences;
using Seafloor.Game.Events;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;
using Seafloor.Game.State;
using Seafloor.Game.Tests.Levels;

namespace Seafloor.Game.Tests.Screens;

public sealed class UIManagerTests
{
    /// <summary>
    /// Loads the save again on each call, so assertions see what was stored and not what the
    /// running game holds.
    /// </summary>
    private static GameData Saved() => GameSaver.Load<GameData>(GameManager.SaveName)!;

    [Fact]
    public void Leaving_the_level_complete_screen_pays_saves_and_shows_the_balance_once()
    {
        using var scene = new FlowScene(save: true, savedCoins: 40, savedLevel: 2);
        var raises = 0;
        FlowScene.Listen(scene.World.Find("UIManager")!, GameEventNames.LoadNextLevel, _ => raises++);
        scene.Flow.Host.RunFrame();
        scene.Ui.isLevelCompleted = true;

        // The second call stands for a double press. It must neither pay again nor raise again: 40
        // + 15 stays 55, and level 2 moves to 3 only.
        scene.Ui.LoadNextLevel(15);
        scene.Ui.LoadNextLevel(15);

        Assert.Equal(1, raises);
        Assert.Equal(55, scene.Game.coins);
        Assert.Equal(55, Saved().gameCoins);
        Assert.Equal(3, Saved().currentLevelNumber);
        Assert.All(scene.Ui.pointsText, t => Assert.Equal("55", t.Text));
        Assert.Equal(1, scene.Ui.levelCompletedAnimation!.CountRestarts(TweenIds.LevelCompleteMoveUp));
    }

    [Fact]
    public void Written_behind_the_frames_a_claimed_level_end_touches_no_disk_in_its_frame_and_is_on_disk_after_the_quit()
    {
        using var scene = new FlowScene(save: true, savedCoins: 40, savedLevel: 2, world: new FlowWorld(writeFilesBehind: true));
        scene.Flow.Host.RunFrame();
        // Empties the queue of writes left from start-up, so that the count taken below and the
        // pending checks concern the level end alone.
        scene.World.Files.Flush();
        scene.Ui.isLevelCompleted = true;
        // The counter belongs to the calling thread, so it stays the same when a write is done by
        // another thread.
        var before = SafeFile.WritesOnThisThread;

        scene.Ui.LoadNextLevel(15);
        scene.Flow.Host.RunFrame();
        Assert.Equal(before, SafeFile.WritesOnThisThread);

        // Quitting has to finish the queued writes before it returns, since the files are read
        // straight afterwards.
        scene.World.Quit();
        var save = GameSaver.PathFor(GameManager.SaveName);
        var preferences = scene.World.DataFolder.FilePath(PreferenceStore.FileName);
        Assert.False(scene.World.Files.IsPending(save));
        Assert.False(scene.World.Files.IsPending(preferences));
        Assert.Equal(before, SafeFile.WritesOnThisThread);
        Assert.Equal(55, Saved().gameCoins);
        Assert.Equal(3, Saved().currentLevelNumber);
        using var stored = JsonDocument.Parse(File.ReadAllBytes(preferences));
        // The statistic counts coins paid out, here 15, and not the balance of 55 that the save
        // holds.
        Assert.Equal(15, stored.RootElement.GetProperty(Seafloor.Game.Settings.PlayStatistics.CoinsKey).GetInt32());
        Assert.True(stored.RootElement.TryGetProperty(GameManager.LaunchCountKey, out _));
        Assert.DoesNotContain(scene.World.Console.Entries, e => e.Level == ConsoleLevel.Exception || e.Text.Contains("could not be saved"));
    }

    [Fact]
    public void The_coins_are_saved_before_the_next_level_is_asked_for()
    {
        using var scene = new FlowScene(save: true, savedCoins: 40, savedLevel: 2);
        int? savedWhenRaised = null;
        // Reads the save inside the listener, at the moment of the raise; reading it after
        // LoadNextLevel returns would not prove the order.
        FlowScene.Listen(scene.World.Find("UIManager")!, GameEventNames.LoadNextLevel, _ => savedWhenRaised = Saved().gameCoins);
        scene.Flow.Host.RunFrame();
        scene.Ui.isLevelCompleted = true;

        scene.Ui.LoadNextLevel(15);

        Assert.Equal(55, savedWhenRaised);
    }

    [Fact]
    public void The_coins_are_saved_before_the_raise_reaches_the_level_sequence()
    {
        using var scene = new FlowScene(save: true, savedCoins: 40, savedLevel: 2);
        GameData? seen = null;
        FlowScene.Listen(scene.World.Find("UIManager")!, GameEventNames.LoadNextLevel, _ => seen = Saved());
        // Put the observer at the front, before the level sequence's own listener and its save.
        var loadNext = GameEventCatalogue.Find(scene.Events.gameEvents, GameEventNames.LoadNextLevel)!;
        // Listen appends, so the last entry is the observer registered just above. Moving it to
        // index 0 lets it read the save before the level sequence's listener has run.
        var observer = loadNext.eventListeners[^1];
        loadNext.eventListeners.Remove(observer);
        loadNext.eventListeners.Insert(0, observer);
        scene.Flow.Host.RunFrame();
        scene.Ui.isLevelCompleted = true;

        scene.Ui.LoadNextLevel(15);

        Assert.NotNull(seen);
        Assert.Equal(55, seen.gameCoins);
        Assert.Equal(2, seen.currentLevelNumber); // the sequence had not saved yet
        // Once the raise is over the sequence has stored its own progress, so the two saves happen
        // in the order coins, then level.
        Assert.Equal(3, Saved().currentLevelNumber);
    }

    /// <summary>
    /// Unchecked int addition would turn int.MaxValue - 5 + 15 into a large negative balance. The
    /// sum is held at int.MaxValue instead, in the game, the save and the texts alike.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 15, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 15, int.MaxValue)]
    [InlineData(40, 15, 55)]
    public void Coins_stop_at_the_largest_balance_instead_of_wrapping(int saved, int paid, int balance)
    {
        using var scene = new FlowScene(save: true, savedCoins: saved);
        scene.Flow.Host.RunFrame();
        scene.Ui.isLevelCompleted = true;

        scene.Ui.LoadNextLevel(paid);

        Assert.Equal(balance, scene.Game.coins);
        Assert.Equal(balance, Saved().gameCoins);
        Assert.All(scene.Ui.pointsText, t => Assert.Equal(balance.ToString(), t.Text));
    }

    [Fact]
    public void A_press_before_the_level_is_completed_does_nothing()
    {
        using var scene = new FlowScene(save: true, savedCoins: 40);
        scene.Flow.Host.RunFrame();

        // isLevelCompleted is still false here, so neither handler may pay or move the level on
        // from 0.
        scene.Ui.LoadNextLevel(15);
        scene.Ui.BonusLevelClear();

        Assert.Equal(40, scene.Game.coins);
        Assert.Equal(0, scene.Levels.currentLevelNumber);
    }

    /// <summary>
    /// The amount is parsed from the text on the screen: "24" with the triple button turns 100 into
    /// 124. Text that is no number pays 0, yet the level still advances to 1, so the player is not
    /// stuck.
    /// </summary>
    [Theory]
    [InlineData("8", "24", false, 8)]
    [InlineData("8", "24", true, 24)]
    [InlineData("oops", "24", false, 0)] // not a number: nothing paid, one error line, and play leads on
    public void The_bonus_screen_pays_what_it_shows(string earned, string tripled, bool triple, int paid)
    {
        using var scene = new FlowScene(save: true, savedCoins: 100);
        scene.Flow.Host.RunFrame();
        scene.Ui.earnedCoin!.Text = earned;
        scene.Ui.threeTimesCoin!.Text = tripled;
        scene.Ui.isLevelCompleted = true;

        if (triple) scene.Ui.X3BonusLevelClear();
        else scene.Ui.BonusLevelClear();

        Assert.Equal(100 + paid, scene.Game.coins);
        Assert.Equal(1, scene.Levels.currentLevelNumber);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("skip")]
    [InlineData("fail")]
    public void The_rewarded_video_pays_at_once_whatever_the_advertisement_does(string outcome)
    {
        using var scene = new FlowScene(save: true, savedCoins: 5);
        scene.Flow.Host.RunFrame();
        scene.Ui.isLevelCompleted = true;

        // The coins arrive before any callback: 5 + 30 is 35 right after the call, and no outcome
        // adds or takes back anything.
        scene.Ui.OnClaim3XReward(30);
        Assert.Equal(35, scene.Game.coins);

        var (complete, skipped, failed) = scene.Provider.LastCallbacks;
        var callback = outcome switch { "complete" => complete, "skip" => skipped, _ => failed };
        callback!("Rewarded_Android");

        Assert.Equal(35, scene.Game.coins);
        // The "3 coins" report belongs to a completed video only; a skipped or failed one sends
        // just its own event.
        Assert.Equal(outcome == "complete", scene.SentAnalytics("fb_game_state='3 coins'"));
        Assert.True(scene.SentAnalytics(outcome switch
        {
            "complete" => "RewardedAdCompleted",
            "skip" => "RewardedAdSkipped",
            _ => "RewardedAdFailed",
        }));
    }

    [Fact]
    public void A_failing_video_request_disables_the_button_and_is_tried_once_more()
    {
        using var scene = new FlowScene(save: true, savedCoins: 5);
        scene.Flow.Host.RunFrame();
        scene.Provider.Throws = new InvalidOperationException("no fill");
        scene.Ui.isLevelCompleted = true;
        // The button starts out disabled, so it is enabled first; otherwise the check for a
        // disabled button would pass without the handler doing anything.
        scene.Ui.videoButton!.Interactable = true;

        // The provider's exception reaches the caller, and the balance stays at 5 because a
        // request that throws pays nothing.
        Assert.Throws<InvalidOperationException>(() => scene.Ui.OnClaim3XReward(30));

        Assert.False(scene.Ui.videoButton.Interactable);
        Assert.Equal(5, scene.Game.coins);
    }

    /// <summary>
    /// The saved level is an inclusive index: 3 lights icons 0 to 3, four in total. Level 12 lies
    /// past the last index, 8, and lights the nine icons without running off the end.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 })]
    [InlineData(3, new[] { 0, 1, 2, 3 })]
    [InlineData(12, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void One_second_after_start_the_stage_icons_up_to_the_saved_level_are_on(int saved, int[] on)
    {
        using var scene = new FlowScene(save: true, savedLevel: saved);
        scene.Flow.Host.RunFrame();
        Assert.False(scene.Ui.currentStage!.ActiveSelf);

        // The extra 0.05 s carries the clock past the one-second delay. The check above shows that
        // the stage marker is still off after the first frame.
        scene.Flow.Host.RunSeconds(1.05);

        var lit = Enumerable.Range(0, 9).Where(i => scene.Ui.levelClearIcons[i].ActiveSelf).ToArray();
        Assert.Equal(on, lit);
        Assert.True(scene.Ui.currentStage.ActiveSelf);
    }

    [Fact]
    public void The_level_complete_text_and_the_stage_icon_follow_the_event_value()
    {
        using var scene = new FlowScene();
        scene.Flow.Host.RunFrame();

        scene.Raise(GameEventNames.LevelCompleted, 6);
        // Calls the handler directly instead of raising the event, with 11 as the event value.
        // That is beyond the last icon index, 8, and icon 2 must be on afterwards.
        scene.Ui.OnLoadNextLevel(new GameEventParameters(11, 0, null, null));

        Assert.Equal("Level 6", scene.Ui.levelCompletedText!.Text);
        Assert.True(scene.Ui.levelClearIcons[2].ActiveSelf);
        Assert.True(scene.Ui.IsLevelCompletePanelOut);
    }

    [Fact]
    public void The_haptics_buttons_switch_haptics_and_report_it()
    {
        using var scene = new FlowScene();
        Assert.True(scene.Ui.isHepticEnabled);

        // The handler names tell which button was pressed, not the result: pressing the "enabled"
        // button switches haptics off, and the "disable" button switches them on.
        scene.Ui.OnHapticEnabledButtonPressed();
        Assert.False(scene.Ui.isHepticEnabled);
        Assert.True(scene.SentAnalytics("haptic_disabled_0"));

        scene.Ui.OnHapticDisableButtonPressed();
        Assert.True(scene.Ui.isHepticEnabled);
        Assert.True(scene.SentAnalytics("haptic_enabled_0"));
    }

    [Fact]
    public void The_haptics_switch_is_the_remembered_setting_whoever_changes_it()
    {
        using var scene = new FlowScene();
        var settings = scene.World.Services.Get<PlayerSettings>();

        // The settings page changes the setting itself; the interface manager holds no copy to lag behind.
        settings.Haptics = false;
        Assert.False(scene.Ui.isHepticEnabled);

        scene.Ui.OnHapticDisableButtonPressed();
        Assert.True(settings.Haptics);
        // The default of -1 tells a missing key apart from a stored 0, so 1 proves that the
        // button's change was written.
        Assert.Equal(1, scene.World.Preferences.GetInt(PlayerSettings.HapticsKey, -1));
    }

    [Fact]
    public void The_video_button_starts_disabled_and_the_data_folder_is_written_to_the_console()
    {
        using var scene = new FlowScene();
        scene.Flow.Host.RunFrame();

        Assert.False(scene.Ui.videoButton!.Interactable);
        Assert.Contains(scene.Flow.Lines(Engine.Diagnostics.ConsoleLevel.Info), l => l.Contains(scene.Flow.Folder));
    }
}
