/*
 * Pins down how GameManager takes coins and level from the save, writes them back, and counts
 * launches. A test prepares the save or the preferences first and then adds the component to a
 * FlowWorld: loading happens inside AddComponent, so whatever should be found must be stored
 * before that call. Coins and level can be checked at once, while the launch count is checked
 * after a frame has run. Content the game would not write itself goes in as raw bytes through
 * SaveFileBytes; ordinary records go through GameSaver.
 */
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.State;
using Seafloor.Game.Tests.Levels;

namespace Seafloor.Game.Tests.State;

public sealed class GameManagerTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(25, 3)] // values set on the component matter only when nothing is saved
    public void A_first_launch_starts_from_the_component_values_and_writes_no_save(int coins, int level)
    {
        using var flow = new FlowWorld();
        var game = flow.AddComponent(new GameManager { coins = coins, levelNumber = level });

        Assert.Same(game, GameManager.Instance);
        Assert.Equal(coins, game.coins);
        Assert.Equal(level, game.levelNumber);
        Assert.Equal(coins, game.gameData.gameCoins);
        // Loading must not write. A file here would turn the starting values into a saved record,
        // which then wins over the component at the next launch.
        Assert.False(File.Exists(GameSaver.PathFor(GameManager.SaveName)));
    }

    [Fact]
    public void A_saved_record_wins_over_the_component_values()
    {
        using var flow = new FlowWorld();
        GameSaver.Save(GameManager.SaveName, new GameData(35, 4));

        // 99 and 9 differ from the saved 35 and 4, so a load that let the initial values stand
        // would show up in both assertions.
        var game = flow.AddComponent(new GameManager { coins = 99, levelNumber = 9 });

        Assert.Equal(35, game.coins);
        Assert.Equal(4, game.levelNumber);
    }

    [Fact]
    public void Saving_writes_both_members_into_the_same_record()
    {
        using var flow = new FlowWorld();
        GameSaver.Save(GameManager.SaveName, new GameData(40, 6));
        var game = flow.AddComponent(new GameManager());
        var record = game.gameData;

        // 40 + 10 gives the 50 expected below. The level is not touched and has to come back as
        // the loaded 6.
        game.coins += 10;
        game.SaveGameData();

        // Saving keeps the loaded record object, so a reference taken before the save still points
        // at the current state.
        Assert.Same(record, game.gameData);
        var saved = GameSaver.Load<GameData>(GameManager.SaveName)!;
        Assert.Equal(50, saved.gameCoins);
        Assert.Equal(6, saved.currentLevelNumber);
    }

    [Fact]
    public void The_balance_and_the_level_are_the_record_itself()
    {
        using var flow = new FlowWorld();
        GameSaver.Save(GameManager.SaveName, new GameData(35, 4));
        var game = flow.AddComponent(new GameManager());

        // Whoever puts another record in place (content, a reset) moves both facts with it:
        // the next save writes that record, not the balance from before.
        game.gameData = new GameData(7, 2);
        Assert.Equal(7, game.coins);
        Assert.Equal(2, game.levelNumber);

        // Writing goes through the record just as reading does: 7 + 3 is in gameCoins before
        // SaveGameData is called.
        game.coins += 3;
        Assert.Equal(10, game.gameData.gameCoins);
        game.SaveGameData();

        var saved = GameSaver.Load<GameData>(GameManager.SaveName)!;
        Assert.Equal((10, 2), (saved.gameCoins, saved.currentLevelNumber));
    }

    [Fact]
    public void The_launch_count_advances_only_at_an_orderly_quit()
    {
        // The variable is reassigned at each restart, which a using declaration forbids, so the
        // last world is disposed by hand at the end.
        var flow = new FlowWorld();
        var first = flow.AddComponent(new GameManager());
        // With no stored key the count is 1 once the first frame has run, and that 1 is already in
        // the preferences.
        flow.Host.RunFrame();
        Assert.Equal(1, first.numberOfTimesPlayerStartsTheGame);
        Assert.Equal(1, flow.World.Preferences.GetInt(GameManager.LaunchCountKey));
        flow.World.Quit();
        // Quitting stores the number the next launch will read, 1 + 1 = 2, while the running
        // manager keeps its own 1.
        Assert.Equal(2, flow.World.Preferences.GetInt(GameManager.LaunchCountKey));
        Assert.Equal(1, first.numberOfTimesPlayerStartsTheGame);

        flow = flow.Restart();
        var second = flow.AddComponent(new GameManager());
        flow.Host.RunFrame();
        Assert.Equal(2, second.numberOfTimesPlayerStartsTheGame);
        // This run is killed: no quit, so the next launch reads 2 again.

        flow = flow.Restart();
        var third = flow.AddComponent(new GameManager());
        flow.Host.RunFrame();
        Assert.Equal(2, third.numberOfTimesPlayerStartsTheGame);
        flow.Dispose();
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_play_goes_on()
    {
        using var flow = new FlowWorld();
        var game = flow.AddComponent(new GameManager());
        // A folder where the save file should go makes every write fail.
        Directory.CreateDirectory(GameSaver.PathFor(GameManager.SaveName));

        game.coins = 12;
        game.SaveGameData();

        Assert.Contains(flow.Lines(Engine.Diagnostics.ConsoleLevel.Error), l => l.StartsWith("ERROR: The game could not be saved"));
        // The failed write leaves the 12 coins in the record in memory, so the running game loses
        // nothing.
        Assert.Equal(12, game.gameData.gameCoins);
        Assert.False(flow.AnyException());
    }

    [Fact]
    public void A_second_manager_does_not_take_the_designation_but_loads_for_itself()
    {
        using var flow = new FlowWorld();
        var first = flow.AddComponent(new GameManager { coins = 1 });
        // Saved only after the first manager has loaded, so the 8 coins can reach the second
        // manager from disk alone and not from the first one's state.
        GameSaver.Save(GameManager.SaveName, new GameData(8, 2));
        var second = flow.AddComponent(new GameManager());

        Assert.Same(first, GameManager.Instance);
        Assert.Equal(8, second.coins);
    }

    /// <summary>
    /// Quitting adds one while there is room: 7 becomes 8 and int.MaxValue - 1 becomes
    /// int.MaxValue, which then stays. A plain increment there would wrap to a negative count.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(7, 8)]
    public void The_launch_count_stops_at_the_largest_count_instead_of_wrapping(int stored, int afterQuit)
    {
        using var flow = new FlowWorld();
        flow.World.Preferences.SetInt(GameManager.LaunchCountKey, stored); // an edited preferences file
        var game = flow.AddComponent(new GameManager());
        flow.Host.RunFrame();
        Assert.Equal(stored, game.numberOfTimesPlayerStartsTheGame);

        flow.World.Quit();

        Assert.Equal(afterQuit, flow.World.Preferences.GetInt(GameManager.LaunchCountKey));
    }

    /// <summary>
    /// The stored float is cut to a whole count before one is added: 7.5 counts as 7 and becomes 8,
    /// while 1e13 is past int and ends at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1e13f, int.MaxValue)]
    [InlineData(7.5f, 8)]
    public void A_launch_count_edited_past_a_whole_count_saturates_instead_of_starting_over(float stored, int afterQuit)
    {
        using var flow = new FlowWorld();
        flow.World.Preferences.SetFloat(GameManager.LaunchCountKey, stored); // "1E+13" in an edited preferences file
        flow.AddComponent(new GameManager());
        flow.Host.RunFrame();

        flow.World.Quit();

        Assert.Equal(afterQuit, flow.World.Preferences.GetInt(GameManager.LaunchCountKey));
    }

    /// <summary>
    /// Coins are held between 0 and int.MaxValue and lose any fraction, with a warning when the
    /// value changed: 7.5 gives 7 and warns. Another spelling of a whole number is no change, so
    /// 7.0 and 1E2 load silently. 1e400 is too large even for a double and still has to end at the
    /// upper limit.
    /// </summary>
    [Theory]
    [InlineData("1e13", int.MaxValue, true)]
    [InlineData("-5", 0, true)]
    [InlineData("2147483647", int.MaxValue, false)]
    [InlineData("2147483648", int.MaxValue, true)]
    [InlineData("1e-45", 0, true)]
    [InlineData("7.5", 7, true)]
    [InlineData("7.0", 7, false)]
    [InlineData("1E2", 100, false)]
    [InlineData("-2147483649", 0, true)]
    [InlineData("1e400", int.MaxValue, true)]
    [InlineData("-1e400", 0, true)]
    [InlineData("123456789012345678901234567890123456789012345678901234567890", int.MaxValue, true)]
    [InlineData("0", 0, false)]
    public void Saved_coins_out_of_range_are_held_to_the_nearest_balance_and_the_level_is_kept(string coins, int held, bool warned)
    {
        using var flow = new FlowWorld();
        var path = GameSaver.PathFor(GameManager.SaveName);
        // The coins go into the JSON as literal text, so forms such as 1e400 or 7.0 reach the
        // reader exactly as spelled.
        File.WriteAllBytes(path, SaveFileBytes.Of($"{{\"gameCoins\":{coins},\"currentLevelNumber\":5}}"));

        var game = flow.AddComponent(new GameManager());

        Assert.Equal((held, 5), (game.coins, game.levelNumber));
        Assert.Empty(Directory.GetFiles(flow.Folder, "*.bad"));
        Assert.Empty(flow.Lines(ConsoleLevel.Error));
        var warnings = flow.Lines(ConsoleLevel.Warning);
        Assert.Equal(warned ? 1 : 0, warnings.Count);
        if (warned) Assert.Contains($"held to {held}", warnings[0]);
        // The sixty-digit case is the reason for the limit: a long number from the file must not
        // stretch the log line.
        Assert.All(warnings, w => Assert.True(w.Length < 200, w));

        // Written again as a whole number the stricter reader of any older build takes too.
        game.AddCoins(1);
        game.SaveGameData();
        // One more coin than the held balance, except at int.MaxValue, where SaturatingAdd stays
        // put. Reading through SaveRecord as well shows that the file now holds a plain int.
        Assert.Equal((GameManager.SaturatingAdd(held, 1), 5), (GameSaver.Load<SaveRecord>(GameManager.SaveName)!.gameCoins, GameSaver.Load<GameData>(GameManager.SaveName)!.currentLevelNumber));
        // The count has not grown, so loading the rewritten file gives no second warning.
        Assert.Equal(warned ? 1 : 0, flow.Lines(ConsoleLevel.Warning).Count);
    }

    /// <summary>
    /// Unlike coins, the level has no floor at zero here: -1 is kept without a warning, and values
    /// below int stop at int.MinValue.
    /// </summary>
    [Theory]
    [InlineData("1e13", int.MaxValue, true)]
    [InlineData("7.5", 7, true)]
    [InlineData("-1e400", int.MinValue, true)]
    [InlineData("-2147483649", int.MinValue, true)]
    [InlineData("3", 3, false)]
    [InlineData("-1", -1, false)]
    public void A_saved_level_index_past_a_whole_int_is_held_and_the_coins_are_kept(string level, int held, bool warned)
    {
        using var flow = new FlowWorld();
        File.WriteAllBytes(GameSaver.PathFor(GameManager.SaveName), SaveFileBytes.Of($"{{\"gameCoins\":12,\"currentLevelNumber\":{level}}}"));

        var game = flow.AddComponent(new GameManager());

        Assert.Equal((12, held), (game.coins, game.levelNumber));
        Assert.Empty(Directory.GetFiles(flow.Folder, "*.bad"));
        Assert.Empty(flow.Lines(ConsoleLevel.Error));
        Assert.Equal(warned ? 1 : 0, flow.Lines(ConsoleLevel.Warning).Count);
    }

    /// <summary>
    /// A value that is not a JSON number is not repaired, not even the text "5". The whole file is
    /// renamed to .bad and both members start at 0, although the other one held a valid 5.
    /// </summary>
    [Theory]
    [InlineData("\"lots\"", false)]
    [InlineData("true", false)]
    [InlineData("null", false)]
    [InlineData("[1]", false)]
    [InlineData("\"5\"", true)]
    [InlineData("{}", true)]
    public void Saved_coins_or_level_that_are_not_a_number_still_set_the_save_aside(string value, bool inLevel)
    {
        using var flow = new FlowWorld();
        var json = inLevel ? $"{{\"gameCoins\":5,\"currentLevelNumber\":{value}}}" : $"{{\"gameCoins\":{value},\"currentLevelNumber\":5}}";
        File.WriteAllBytes(GameSaver.PathFor(GameManager.SaveName), SaveFileBytes.Of(json));

        var game = flow.AddComponent(new GameManager());

        Assert.Equal((0, 0), (game.coins, game.levelNumber));
        Assert.Single(Directory.GetFiles(flow.Folder, "*.bad"));
        Assert.Contains("is not a GameData", Assert.Single(flow.Lines(ConsoleLevel.Error)));
    }
}
