/*
 * Runs the game from its start-up scene on GameRun's headless host, first without the bot to time
 * the hand-over, then with it through level one into level two. The second test hooks the frame
 * callback to count interstitials, waits for the level-complete panel and then for the coin claim.
 * After that it compares the live level, the save and the analytics rows, which it reads only once
 * the store reports them written.
 */
using Microsoft.Data.Sqlite;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;
using Seafloor.Services.Ads;

namespace Seafloor.Content.Tests.Play;

public sealed class FirstLevelTests
{
    [Fact]
    public void The_start_up_scene_hands_over_and_the_first_level_is_built()
    {
        using var run = new GameRun();
        run.Autoplay = false;
        // After 1.4 s the level must not exist yet; 0.3 s more, 1.7 s in all, must be past the
        // hand-over.
        run.Host.RunSeconds(1.4);
        Assert.False(run.InGame);

        run.Host.RunSeconds(0.3);

        Assert.True(run.InGame, string.Join("\n", run.Problems()));
        Assert.Equal(0, LevelManager.Instance!.currentLevelNumber);
        Assert.Equal(60, Level.Instance!._consumableProducts.Count);
        Assert.NotNull(Level.Instance._playerInstantiated);
        Assert.Empty(run.Problems());
    }

    [Fact]
    public async Task The_bot_plays_level_one_claims_the_coins_and_level_two_is_built_and_saved()
    {
        using var run = new GameRun();
        var interstitials = 0;
        var mediation = (SimulatedAdMediation)run.World.Services.Find<IAdMediation>()!;
        var wasShowing = false;
        // The run's own callback steps the bot, so it is kept and called from the new one; without
        // it nobody would play.
        var before = run.Host.BeforeFrame!;
        run.Host.BeforeFrame = w =>
        {
            var showing = mediation.Screen.IsShowing && mediation.Screen.Kind == AdKind.Interstitial;
            // Counts only the change from hidden to shown, so an ad that stays up for many frames
            // counts once.
            if (showing && !wasShowing) interstitials++;
            wasShowing = showing;
            before(w);
        };

        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        Assert.True(run.Host.RunUntil(() => UIManager.Instance!.IsLevelCompletePanelOut, 20 * 60 * 20), "level 1 was never completed");
        Assert.Equal("Level 1", UIManager.Instance!.levelCompletedText!.Text);
        Assert.True(Level.Instance!.numberOfProductConsumed >= 10);
        Assert.True(run.Host.RunUntil(() => LevelManager.Instance!.currentLevelNumber == 1, 200), "the coins were never claimed");
        run.Host.RunSeconds(3);

        Assert.Equal(1, run.Bot.LevelsCompleted);
        Assert.Equal("Level 02 (copy)", LevelManager.Instance!._currentLevel!.Name);
        var saved = GameSaver.Load<GameData>(GameManager.SaveName)!;
        Assert.Equal(1, saved.currentLevelNumber);
        Assert.True(saved.gameCoins is Ui.GameUi.NextLevelCoins or Ui.GameUi.VideoCoins, $"saved {saved.gameCoins} coins");
        Assert.Equal(1, interstitials); // the built-in interval is 1: one after every completed level
        await run.Store.WhenWritten().WaitAsync(TimeSpan.FromSeconds(30));
        var names = EventNames(run.Store.Path);
        Assert.Contains("level_started_1", names);
        Assert.Contains("Level_Completed_1", names);
        Assert.Contains("main_menu_level__2", names);
        Assert.DoesNotContain(run.Problems(), p => p.Contains("Exception"));
    }

    private static List<string> EventNames(string path)
    {
        // Mode=ReadOnly makes a missing file fail on Open instead of creating an empty database.
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM events ORDER BY id";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }
}
