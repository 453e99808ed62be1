/*
 * Boots the game inside the test process against a loopback config server and checks which tuning
 * each level was built from. A test sets the server's behaviour or writes a cache first, then
 * calls Boot, runs frames until the game scene is up, and reads the result through the static
 * instances of Level, LevelManager and RemoteConfigManager. The served numbers differ from the
 * built-in ones, so a first target of 6 or 10 tells where a level's record came from. The last
 * test goes through CommandLine.Run instead and compares the printed output of whole runs.
 */
using System.Text;
using Seafloor.Desktop.Cli;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Tuning;
using Seafloor.Services.RemoteConfig;
using Seafloor.Services.Tests.RemoteConfig;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// The booted game with its remote-config address on a real loopback server that answers well,
/// badly or not at all: start-up never waits for the fetch, the first level is always playable,
/// and a fetch that ends late only changes levels built after it.
/// </summary>
public sealed class RemoteConfigRunTests : IDisposable
{
    // Level indices 0 and 1 and both swimmers differ from the built-in tuning (10 and 12 items
    // of Pearl and Shell, Fish at speed 14).
    private const string RemoteDocument = """
        {"EatableItemsData": {"productsConsumables": [
            {"target": 6, "numberOfItemsSpawned": 30, "consumableProducts": ["Starfish"]},
            {"target": 7, "numberOfItemsSpawned": 31, "consumableProducts": ["Clam"]}]},
         "playerMovementData": {"playerMovement": [
            {"playerName": "Fish", "speed": 18, "turnSmoothTime": 500},
            {"playerName": "Ray", "speed": 19, "turnSmoothTime": 420}]}}
        """;

    /// <summary>
    /// These restate the built-in tuning by hand, so they must follow it when it changes. They must
    /// also stay different from the 6 and 18 in RemoteDocument, or the assertions could no longer
    /// tell the two sources apart.
    /// </summary>
    private const int BuiltInFirstTarget = 10;
    private const float BuiltInFishSpeed = 14f;

    private readonly LoopbackConfigServer _server = new() { Body = RemoteDocument };
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row gets its own
    /// folder and a cache written for one row is not seen by the next.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", "remote-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// With online false the address is null, which leaves the server running but unknown to the
    /// game. The seed is fixed, so the bot's play does not vary by seed between cases.
    /// </summary>
    private BootedGame Boot(bool online = true, bool windowStartUp = false) =>
        new(new RunOptions { RemoteConfig = online ? _server.Address : null, Seed = 11 }, _folder, windowStartUp);

    /// <summary>
    /// Call this before Boot, so that the file is there when the game starts; the folder is created
    /// here because no game has made it yet. The etag is passed with its own double quotes, as in
    /// "v7" with the quotes included.
    /// </summary>
    private void WriteCache(string config, string etag)
    {
        Directory.CreateDirectory(_folder);
        RemoteConfigCacheFile.Write(Path.Combine(_folder, RemoteConfigCacheFile.FileName), ConfigSnapshot.Parse(Encoding.UTF8.GetBytes(config), etag));
    }

    /// <summary>
    /// Returns a probe over a flag that the completion event sets, whatever the outcome, and that
    /// is not set back. Take the probe before running frames: a fetch that completed earlier would
    /// leave it false, and the wait on it would run out.
    /// </summary>
    private static Func<bool> FetchEnded(BootedGame game)
    {
        var ended = false;
        ((HttpRemoteConfigService)game.World.Services.Require<IRemoteConfigService>()).FetchCompleted += _ => ended = true;
        return () => ended;
    }

    /// <summary>
    /// Reads the tuning from the swimmer in the current level, not from the config manager, so it
    /// shows what that level was built with even after a fetch has changed the manager's records.
    /// </summary>
    private static PlayerMovementData SwimmerTuning() =>
        Level.Instance!._playerInstantiated!.GetComponent<PlayerMovement>()!.playerMovementData!;

    /// <summary>The level being played was built from a usable record, with its swimmer and its items.</summary>
    private static void AssertPlayable(BootedGame game)
    {
        var level = Level.Instance!;
        var record = level.productsConsumables;
        // A target above the number of items spawned could not be reached. The served first record
        // passes as 6 of 30.
        Assert.True(record.target > 0 && record.numberOfItemsSpawned >= record.target, $"record {record.target}/{record.numberOfItemsSpawned}");
        // Compares against the full spawn count, so it belongs before the bot starts to play; the
        // caller keeps Autoplay off until both of its checks are done.
        Assert.Equal(record.numberOfItemsSpawned, level._consumableProducts.Count);
        Assert.NotNull(level._playerInstantiated);
        Assert.Equal("Fish", SwimmerTuning().playerName);
        Assert.True(SwimmerTuning().speed > 0);
        Assert.Contains(RemoteConfigManager.Instance!.playersControl!.playerMovement, p => p.playerName == "Fish" && p.speed > 0);
        Assert.DoesNotContain(game.Lines(ConsoleLevel.Error), l => l.Contains("No movement tuning") || l.Contains("has no record"));
    }

    [Theory]
    [InlineData(ServerBehaviour.Good)]
    [InlineData(ServerBehaviour.AbsentKeys)]
    [InlineData(ServerBehaviour.NotModified)]
    [InlineData(ServerBehaviour.ServerError)]
    [InlineData(ServerBehaviour.Garbage)]
    [InlineData(ServerBehaviour.Oversize)]
    [InlineData(ServerBehaviour.Stalled)]
    public void The_game_scene_comes_at_one_and_a_half_seconds_and_level_one_plays_whatever_the_server_does(ServerBehaviour behaviour)
    {
        // A 304 only makes sense to a game that holds the tagged values already.
        if (behaviour == ServerBehaviour.NotModified) WriteCache(RemoteDocument, _server.ETag);
        // Set before Boot so that the first request already meets this behaviour.
        _server.Behaviour = behaviour;
        using var game = Boot();
        game.Autoplay = false;
        var fetchEnded = FetchEnded(game);

        // The two steps bracket the 1.5 s mark: at 1.45 s the scene must not be there yet, and at
        // 1.45 + 0.15 = 1.60 s it must be.
        game.Host.RunSeconds(1.45);
        Assert.False(game.InGame);
        game.Host.RunSeconds(0.15);
        Assert.True(game.InGame, "the game scene did not come at 1.5 s");
        Assert.Equal(0, LevelManager.Instance!.currentLevelNumber);
        AssertPlayable(game);

        Assert.True(game.Host.RunFramesUntil(fetchEnded), "the fetch never ended");
        AssertPlayable(game);
        var remoteHeld = behaviour is ServerBehaviour.Good or ServerBehaviour.NotModified;
        // A 304 counts as holding the remote values because the cache written above carries them,
        // so the first target is 6. The other failures, and an answer without the keys, leave the
        // built-in 10.
        Assert.Equal(remoteHeld ? 6 : BuiltInFirstTarget, RemoteConfigManager.Instance!.consumeable!.productsConsumables[0].target);

        game.Autoplay = true;
        Assert.True(game.Host.RunUntil(() => UIManager.Instance!.IsLevelCompletePanelOut, 20 * 60 * 3), "level one was never completed");
        Assert.Empty(game.Exceptions());
    }

    [Fact]
    public void A_good_fetch_that_ends_after_level_one_was_built_changes_the_levels_built_after_it()
    {
        // The server's answer hangs on this task, so the order of level first and fetch second is
        // forced by SetResult below and does not depend on timing.
        var letGo = new TaskCompletionSource();
        _server.HoldAnswers = letGo.Task;
        // In the window the start-up pause runs on the clock, so a slow server answers after level one is built.
        using var game = Boot(windowStartUp: true);
        var fetchEnded = FetchEnded(game);
        Assert.True(game.Host.RunUntil(() => game.InGame, 100));
        var first = Level.Instance!;
        Assert.False(fetchEnded());
        Assert.Equal(BuiltInFirstTarget, first.productsConsumables.target);
        Assert.Equal(BuiltInFishSpeed, SwimmerTuning().speed);

        letGo.SetResult();
        Assert.True(game.Host.RunFramesUntil(fetchEnded), "the fetch never ended");

        // The level in play keeps what it was built with.
        Assert.Same(first, Level.Instance);
        Assert.Equal(BuiltInFirstTarget, first.productsConsumables.target);
        Assert.Equal(BuiltInFishSpeed, SwimmerTuning().speed);

        // The home button builds level one again, now from the fetched records.
        Assert.True(game.World.Find("Home")!.GetComponent<UiButton>()!.Press());
        // No frame is run between the press and the next check, so the press itself must have
        // replaced the level by the time it returns.
        Assert.NotSame(first, Level.Instance);
        Assert.Equal(6, Level.Instance!.productsConsumables.target);
        // Count, item kind and swimmer speed are checked along with the target, so a level that
        // mixed fetched and built-in values would fail.
        Assert.Equal(30, Level.Instance._consumableProducts.Count);
        Assert.All(Level.Instance._consumableProducts, item => Assert.StartsWith("Starfish", item.Name));
        Assert.Equal(18f, SwimmerTuning().speed);

        Assert.True(game.Host.RunUntil(() => LevelManager.Instance!.currentLevelNumber == 1, 20 * 60 * 3), "level one was never left");
        // Level index 1 takes the second served record: target 7, with Clam items.
        Assert.Equal(7, Level.Instance!.productsConsumables.target);
        Assert.All(Level.Instance._consumableProducts, item => Assert.StartsWith("Clam", item.Name));
        Assert.Empty(game.Exceptions());
    }

    [Fact]
    public void An_offline_run_with_a_cache_plays_on_the_cached_values()
    {
        WriteCache(RemoteDocument, "\"v7\"");
        using var game = Boot(online: false);

        Assert.True(game.Host.RunUntil(() => game.InGame, 100));

        Assert.Equal(6, Level.Instance!.productsConsumables.target);
        Assert.All(Level.Instance._consumableProducts, item => Assert.StartsWith("Starfish", item.Name));
        Assert.Equal(18f, SwimmerTuning().speed);
        Assert.Contains(game.Lines(ConsoleLevel.Warning), l => l.Contains("the cached values stay in use"));
        // The server is up during this test, so an empty request list shows that the values came
        // from the cache alone.
        Assert.Empty(_server.Requests);

        Assert.True(game.Host.RunUntil(() => LevelManager.Instance!.currentLevelNumber == 1, 20 * 60 * 3), "level one was never left");
        Assert.Equal(7, Level.Instance!.productsConsumables.target);
        Assert.Empty(game.Exceptions());
    }

    [Fact]
    public void Without_a_window_level_one_is_built_on_the_served_tuning()
    {
        using var game = Boot();
        game.Autoplay = false;

        Assert.True(game.Host.RunUntil(() => game.InGame, 100));

        // Here level one itself has the served target of 6, where the start-up with a window and a
        // held answer gave it the built-in 10.
        Assert.Equal(6, Level.Instance!.productsConsumables.target);
        Assert.All(Level.Instance._consumableProducts, item => Assert.StartsWith("Starfish", item.Name));
        Assert.Equal(18f, SwimmerTuning().speed);
        Assert.Single(_server.Requests);
    }

    // The whole program, twice against the same server: the same seed plays the same run, on the served tuning.
    [Fact]
    public void A_run_without_a_window_against_a_server_repeats()
    {
        // Each run gets a folder of its own, so the second cannot start from a cache the first
        // left behind. The trimmed standard output stands for the run when runs are compared.
        string RunOnce(string folder, bool online)
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            string[] args = ["--headless", "--autoplay", "--levels", "2", "--seed", "5", "--max-seconds", "600", "--data-dir", folder];
            if (online) args = [.. args, "--remote-config", _server.Address.ToString()];
            Assert.Equal(0, CommandLine.Run(args, stdout, stderr));
            return stdout.ToString().Trim();
        }

        var first = RunOnce(_folder + "-a", online: true);
        var second = RunOnce(_folder + "-b", online: true);
        var offline = RunOnce(_folder + "-c", online: false);

        Assert.Equal(first, second);
        // Without this check, two runs that both ignored the server would also be equal and pass.
        // The offline run has the same seed and arguments apart from the address.
        Assert.NotEqual(offline, first);
        Assert.Equal(2, _server.Requests.Count);
    }
}
