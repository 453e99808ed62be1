/*
 * Boots the whole game in process and lets the bot play from level index 0 until index 9, once for
 * each way in which ads can stay away. A callback on each frame notes frozen time, an ad on screen
 * or a live video button, while the main loop sorts how each level was left: by the level-complete
 * panel, by the bonus screen or by moving on alone. The tallies from that loop are then compared
 * with the console's errors and with the events in the analytics database, which is read only
 * after the store has finished writing.
 */
using Microsoft.Data.Sqlite;
using Seafloor.Content.Ui;
using Seafloor.Desktop.Cli;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;
using Seafloor.Services.Ads;
using Seafloor.Services.Analytics;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// The booted game with advertisements that never come (no fill, failing services, ads off),
/// played by the bot over completed levels that each ask for an interstitial, a restart from the
/// home button and the first transition level.
/// </summary>
public sealed class AdsUnderFailureRunTests
{
    /// <summary>
    /// At BootedGame.Frame, 0.05 s, 20 frames make a second, so 20 * 60 * 5 = 6000 frames give the
    /// bot five minutes of game time for a level.
    /// </summary>
    private const int LevelFrames = 20 * 60 * 5;
    private const int RestartOnIndex = 2;
    private const int PlayUntilIndex = 9; // past the transition level at index 8

    [Theory]
    [InlineData(AdsMode.NoFill)]
    [InlineData(AdsMode.Fail)]
    [InlineData(AdsMode.Off)]
    public async Task Play_moves_on_after_every_completion_and_restart_when_ads_never_come(AdsMode mode)
    {
        using var game = new BootedGame(new RunOptions { Ads = mode, Seed = 3 });
        var mediation = Assert.IsType<SimulatedAdMediation>(game.World.Services.Require<IAdMediation>());
        var wrong = new List<string>();
        // Called before each frame, after the bot's step. Findings are collected and asserted at
        // the end, so one bad frame does not hide how the rest of the run went.
        game.EachFrame = () =>
        {
            if (game.World.Time.TimeScale != 1f) wrong.Add($"time scale {game.World.Time.TimeScale} at {game.World.Time.Now:0.00} s");
            if (mediation.Screen.IsShowing) wrong.Add($"an advertisement on screen at {game.World.Time.Now:0.00} s");
            if (UIManager.Instance?.videoButton is { Interactable: true }) wrong.Add($"the video button interactable at {game.World.Time.Now:0.00} s");
        };
        Assert.True(game.Host.RunUntil(() => game.InGame, 100), "the game scene never came");

        var completions = 0;
        var panels = 0;
        var transitions = 0;
        var restarted = false;
        while (LevelManager.Instance!.currentLevelNumber < PlayUntilIndex)
        {
            // Level and UI are fetched anew on each pass, since leaving a level replaces the Level
            // instance; the old reference is kept to notice that change.
            var index = LevelManager.Instance.currentLevelNumber;
            var level = Level.Instance!;
            var ui = UIManager.Instance!;
            if (index == RestartOnIndex && !restarted)
            {
                // Set before anything else so the branch is taken once. The continue below leaves
                // the index at 2, and the next pass plays the fresh level to its end, which keeps
                // the restart out of the tallies.
                restarted = true;
                game.Host.RunSeconds(3);
                // Read before the press, because the restart puts a new level with a count of 0 in
                // its place.
                var found = level.numberOfProductConsumed;
                Assert.True(Button(game, "Home").Press());
                // Three seconds of play found something: the restart asks first.
                if (found > 0) Assert.True(Button(game, "Restart Yes").Press());
                // No frame is run between the press and these checks: the new level has to be in
                // place, and the old one destroyed, when Press returns.
                Assert.NotSame(level, Level.Instance);
                Assert.True(level.SceneObject.IsDestroyed);
                Assert.Equal(index, LevelManager.Instance.currentLevelNumber);
                Assert.Equal(0, Level.Instance!.numberOfProductConsumed);
                Assert.False(ui.isLevelCompleted);
                continue;
            }

            // Stops on whichever comes first: another level, the completion panel or the end of a
            // bonus. The branches below tell them apart, testing the panel first.
            Assert.True(game.Host.RunUntil(() => Level.Instance != level || ui.IsLevelCompletePanelOut || level.IsBonusEnded, LevelFrames),
                $"stuck on level index {index}");
            if (ui.IsLevelCompletePanelOut)
            {
                // The triple-coin claim pressed anyway, with no rewarded video to show.
                var coins = GameManager.Instance!.coins;
                // A button that is not interactable refuses the press, and the coins must stay as
                // they were.
                Assert.False(ui.videoButton!.Press());
                Assert.Equal(coins, GameManager.Instance.coins);
                Assert.True(game.Host.RunUntil(() => Level.Instance != level, 200), $"the level-complete panel of index {index} was never left");
                // The exact sum matters: the ordinary reward is paid once, with nothing added by
                // the refused claim.
                Assert.Equal(coins + GameUi.NextLevelCoins, GameManager.Instance.coins);
                completions++;
                panels++;
            }
            else if (level.IsBonusEnded)
            {
                Assert.True(game.Host.RunUntil(() => Level.Instance != level, 200), $"the bonus screen of index {index} was never left");
                completions++;
            }
            else
            {
                // Lets indices 0 and 8 through, but only 8 is meant to move on alone. Were index 0
                // left this way too, the tallies would come to 7 and 2 and fail the check for 8
                // and 1 after the loop.
                Assert.True(index % 8 == 0, $"level index {index} was left without being completed");
                transitions++;
            }
            Assert.Equal(index + 1, LevelManager.Instance.currentLevelNumber);
        }

        Assert.True(restarted);
        // Indices 0 to 8 were each left once; the transition level moved on by itself.
        Assert.Equal((8, 1), (completions, transitions));
        // A fault that lasts would be noted on every frame; five entries are enough for a readable
        // failure.
        Assert.Empty(wrong.Take(5));
        Assert.Empty(game.Exceptions());
        var initialisationFailures = game.Lines(ConsoleLevel.Error)
            .Where(l => l.StartsWith("ERROR: Initialization Failed: ", StringComparison.Ordinal)).ToList();
        // Having no ad to offer is not an initialisation failure, whereas the failing and
        // switched-off modes must each log exactly one.
        if (mode == AdsMode.NoFill)
        {
            Assert.Empty(initialisationFailures);
        }
        else
        {
            var line = Assert.Single(initialisationFailures);
            Assert.EndsWith(" Please enter the ids for android and ios", line);
        }

        // Every completed level (the interval is 1) and the restart asked for an interstitial;
        // none could show, so none reports an outcome: the store holds the requests alone.
        var store = game.World.Services.Require<AnalyticsStore>();
        // Events reach the file after the game has raised them, so counting earlier could miss the
        // last ones.
        await store.WhenWritten().WaitAsync(TimeSpan.FromSeconds(30));
        var names = StoreNames(store.Path);
        // Panels are counted, not completions, as a level that ends in the bonus screen adds no
        // request. With 7 panels and 1 bonus, 7 + 1 for the restart makes 8 requests.
        Assert.Equal(panels + 1, names.Count(n => n == "InterstitialAdRequested"));
        Assert.DoesNotContain(names, n => n.StartsWith("InterstitialAd", StringComparison.Ordinal) && n != "InterstitialAdRequested");
        Assert.DoesNotContain(names, n => n is "RewardedAdFailed" or "RewardedAdSkipped" or "RewardedAdCompleted" or "RewardedAdShown");
    }

    private static List<string> StoreNames(string path)
    {
        // Read-only, as the game still has the store open; without pooling the file handle goes
        // when the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT name FROM events WHERE service = '{AnalyticsServiceNames.Vendor}' ORDER BY id";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    /// <summary>
    /// A missing object and an object without a button both end in an exception with the name,
    /// instead of a null reference at the press.
    /// </summary>
    private static UiButton Button(BootedGame game, string name) =>
        game.World.Find(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no button '{name}'");
}
