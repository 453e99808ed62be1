/*
 * Runs RemoteConfigManager against a local HTTP server, a cache file and built-in tuning, and
 * checks which values are in force afterwards. The usual order is WriteCache if needed, Boot, the
 * server's body, CreateManager, WaitForFetch. Boot must come before CreateManager, because
 * creation reads the built-in resources at once and starts the fetch through the registered
 * service. The outcome is then read from the manager, its log lines, the cache file or the
 * analytics objects. Folder, server and world belong to one test instance and are released in
 * Dispose.
 */
using System.Text;
using Seafloor.Engine.Core;
using Seafloor.Engine.Device;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Tuning;
using Seafloor.Services.RemoteConfig;
using Seafloor.Services.Tests.RemoteConfig;

namespace Seafloor.Game.Tests.Tuning;

public sealed class RemoteConfigManagerTests : IDisposable
{
    /// <summary>
    /// Targets 10, 12 and 14 show which entries a push replaced: a remote document with one entry
    /// changes the first and leaves the other two.
    /// </summary>
    private const string BuiltInLevels = """
        {"productsConsumables": [
          {"target": 10, "numberOfItemsSpawned": 60, "consumableProducts": ["Pearl", "Shell"]},
          {"target": 12, "numberOfItemsSpawned": 70, "consumableProducts": ["Pearl", "Shell"]},
          {"target": 14, "numberOfItemsSpawned": 80, "consumableProducts": ["Shell"]}
        ]}
        """;
    private const string BuiltInPlayers = """
        {"playerMovement": [{"playerName": "Fish", "speed": 14, "turnSmoothTime": 480}, {"playerName": "Ray", "speed": 15, "turnSmoothTime": 400}]}
        """;
    /// <summary>
    /// Every number differs from the built-in players, so a Fish speed of 20 can only come from the
    /// remote record and 14 only from the built-in one.
    /// </summary>
    private const string RemotePlayers = """
        {"playerMovement": [{"playerName": "Fish", "speed": 20, "turnSmoothTime": 500}, {"playerName": "Ray", "speed": 21, "turnSmoothTime": 501}]}
        """;

    /// <summary>
    /// The manager's exact log texts: Defaults appears at creation, the other two when a fetched or
    /// cached configuration is handled.
    /// </summary>
    private const string Defaults = "No Setting Loaded this session; using default values";
    private const string NewSettings = "New Settings loaded this session; update values accordingly";
    private const string FromCloud = "SETTING VALUES FROM CLOUD";

    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-rcm-").FullName;
    private readonly LoopbackConfigServer _server = new();
    /// <summary>
    /// Null until Boot has run, because each test chooses the network, address and deadline; the
    /// properties below spare the tests the null checks.
    /// </summary>
    private World? _world;
    private FrameLoop? _host;
    private HttpRemoteConfigService? _service;

    private World World => _world!;
    private FrameLoop Host => _host!;
    private HttpRemoteConfigService Service => _service!;
    private string CachePath => Path.Combine(_folder, RemoteConfigCacheFile.FileName);

    // Only a stalled server waits out the client's deadline, kept short; an answer that comes is
    // given all the time it needs, so a busy machine never reads as a server that did not answer.
    private static readonly TimeSpan StallDeadline = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan AnswerDeadline = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Builds everything the manager looks up when it is created. Without an address the service
    /// has no server to ask and can offer the cache at best; without a timeout it gets the long
    /// answer deadline.
    /// </summary>
    private void Boot(NetworkReachability network, bool withAddress = true, TimeSpan? timeout = null)
    {
        _world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 3, Network = network });
        _host = new FrameLoop(_world);
        // The manager reads both texts while it is being created, so they have to be registered
        // first.
        _world.Resources.AddText(RemoteConfigManager.LevelDataResource, BuiltInLevels);
        _world.Resources.AddText(RemoteConfigManager.PlayersControlResource, BuiltInPlayers);
        // These names make up the collectibles the game knows. A remote level that names anything
        // else has that name dropped.
        foreach (var name in new[] { "Pearl", "Shell", "Starfish" })
            _world.Resources.AddTemplate(Level.CollectablesFolder + name, new Template(name, _ => { }));
        // Coral alone carries a ConsumableProduct, worth 3, for the test that compares a target
        // with what the items add up to.
        _world.Resources.AddTemplate(Level.CollectablesFolder + "Coral",
            new Template("Coral", root => root.AddComponent(new ConsumableProduct { collectableValue = 3 })));
        _service = new HttpRemoteConfigService(withAddress ? _server.Address : null, CachePath, _world.MainThread, _world.Console,
            timeout ?? AnswerDeadline);
        _world.Services.Add<IRemoteConfigService>(_service);
    }

    private RemoteConfigManager CreateManager(bool active = true)
    {
        var obj = new SceneObject("RemoteConfig");
        // Set before the component is added, so that an inactive manager never sees an active
        // object and does not start its fetch.
        obj.SetActive(active);
        var manager = obj.AddComponent<RemoteConfigManager>();
        World.Add(obj);
        return manager;
    }

    /// <summary>
    /// Runs frames until the service reports an end, whether the fetch succeeded or not. The
    /// handler is attached before start is invoked, so even a fetch that ends quickly is noticed,
    /// and each call has its own flag, so an earlier fetch does not count.
    /// </summary>
    private void WaitForFetch(Action? start = null)
    {
        var ended = false;
        Service.FetchCompleted += _ => ended = true;
        start?.Invoke();
        Assert.True(Host.RunFramesUntil(() => ended), "the fetch never ended");
    }

    /// <summary>
    /// Cuts each line after the manager's source tag, leaving the bare message for comparison. The
    /// order of the log is kept, so the last element is the newest message.
    /// </summary>
    private List<string> ManagerLines()
    {
        const string source = "(RemoteConfigManager): ";
        return World.Console.Lines(ConsoleLevel.Info).Where(l => l.Contains(source)).Select(l => l[(l.IndexOf(source) + source.Length)..]).ToList();
    }

    private void WriteCache(string config, string? etag = null) =>
        RemoteConfigCacheFile.Write(CachePath, ConfigSnapshot.Parse(Encoding.UTF8.GetBytes(config), etag));

    /// <summary>
    /// The start-up cases of Tuning_at_start_up, which derives the network, the address, the cache
    /// and the server's answer from the chosen value.
    /// </summary>
    public enum Situation
    {
        OfflineFirstLaunch,
        RemoteValues,
        StartLevelOnly,
        /// <summary>
        /// The server answers with an empty object. Unlike a document that lacks only some keys, it
        /// leaves startLevel and levelInterval at 1.
        /// </summary>
        AbsentKeys,
        CachePresentWhileOffline,
        ElementWithoutConsumableProducts,
        /// <summary>
        /// The answer holds speed 99 under playersControl and 20 under playerMovementData; the
        /// expected 20 shows which key is read.
        /// </summary>
        PlayerMovementDataNotPlayersControl,
    }

    // A taken configuration without startLevel or levelInterval sets it to 0; the records keep the
    // built-in values where the service holds nothing for them; an empty one changes nothing.
    [Theory]
    [InlineData(Situation.OfflineFirstLaunch, 1, 1, 10, 14f)]
    [InlineData(Situation.RemoteValues, 0, 3, 4, 20f)]
    [InlineData(Situation.StartLevelOnly, 5, 0, 10, 14f)]
    [InlineData(Situation.AbsentKeys, 1, 1, 10, 14f)]
    [InlineData(Situation.CachePresentWhileOffline, 5, 2, 4, 14f)]
    [InlineData(Situation.ElementWithoutConsumableProducts, 0, 0, 10, 14f)]
    [InlineData(Situation.PlayerMovementDataNotPlayersControl, 0, 0, 10, 20f)]
    public void Tuning_at_start_up(Situation situation, int startLevel, int levelInterval, int firstTarget, float fishSpeed)
    {
        var offline = situation is Situation.OfflineFirstLaunch or Situation.CachePresentWhileOffline;
        if (situation == Situation.CachePresentWhileOffline)
            WriteCache("""{"startLevel": 5, "levelInterval": 2, "EatableItemsData": {"productsConsumables": [{"target": 4, "numberOfItemsSpawned": 20, "consumableProducts": ["Pearl"]}]}}""");
        // The cached case has neither a network nor an address, so its values can come from the
        // cache file alone.
        Boot(offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork,
            withAddress: situation != Situation.CachePresentWhileOffline);
        // playerMovementData is sent in two forms: RemoteValues serializes it into a JSON string,
        // and the last named case embeds it as an object. Both have to give Fish the speed 20.
        _server.Body = situation switch
        {
            Situation.RemoteValues => $$"""{"levelInterval": 3, "EatableItemsData": {"productsConsumables": [{"target": 4, "numberOfItemsSpawned": 20, "consumableProducts": ["Starfish"]}]}, "playerMovementData": {{System.Text.Json.JsonSerializer.Serialize(RemotePlayers)}}}""",
            Situation.StartLevelOnly => """{"startLevel": 5}""",
            Situation.ElementWithoutConsumableProducts => """{"EatableItemsData": {"productsConsumables": [{"target": 4, "numberOfItemsSpawned": 20}]}}""",
            Situation.PlayerMovementDataNotPlayersControl => $$"""{"playersControl": {"playerMovement": [{"playerName": "Fish", "speed": 99, "turnSmoothTime": 99}, {"playerName": "Ray", "speed": 99, "turnSmoothTime": 99}]}, "playerMovementData": {{RemotePlayers}}}""",
            _ => "{}",
        };

        var manager = CreateManager();

        // Whatever happens later, the built-in tuning is in force before creation returns.
        Assert.Equal(10, manager.consumeable!.productsConsumables[0].target);
        Assert.Equal(14f, manager.playersControl!.playerMovement[0].speed);
        // Without network or cache there is no result to wait for, so 30 frames give an unwanted
        // request time to show up; the server's request list is checked below.
        if (offline && situation == Situation.OfflineFirstLaunch) Host.RunFrames(30);
        else WaitForFetch();

        Assert.Equal((startLevel, levelInterval), (manager.startLevel, manager.levelInterval));
        Assert.Equal(firstTarget, manager.consumeable!.productsConsumables[0].target);
        // Remote entries replace by position: one remote level changes index 0, while index 1
        // keeps its target of 12 and the count stays 3.
        Assert.Equal(3, manager.consumeable.productsConsumables.Count);
        Assert.Equal(12, manager.consumeable.productsConsumables[1].target);
        Assert.Equal(fishSpeed, manager.playersControl!.playerMovement.Last(p => p.playerName == "Fish").speed);
        var lines = ManagerLines();
        if (situation == Situation.OfflineFirstLaunch)
        {
            Assert.Equal(new[] { Defaults }, lines);
            Assert.Empty(_server.Requests);
        }
        else
        {
            // Even the empty object and the cached configuration log all three lines, so these
            // lines do not prove that a value changed.
            Assert.Equal(new[] { Defaults, NewSettings, FromCloud }, lines.Take(3));
        }
        // The level entry names no products, so it is dropped with a reason and the built-in
        // target of 10 stays, although the rest of the document was taken.
        if (situation == Situation.ElementWithoutConsumableProducts)
            Assert.Contains(lines, l => l.Contains("EatableItemsData.productsConsumables[0]") && l.Contains("no known collectible"));
    }

    [Theory]
    [InlineData(ServerBehaviour.Good)]
    [InlineData(ServerBehaviour.AbsentKeys)]
    [InlineData(ServerBehaviour.NotModified)]
    [InlineData(ServerBehaviour.ServerError)]
    [InlineData(ServerBehaviour.Garbage)]
    [InlineData(ServerBehaviour.Oversize)]
    [InlineData(ServerBehaviour.Stalled)]
    public void The_first_level_has_playable_records_under_every_server_behaviour(ServerBehaviour behaviour)
    {
        // A not-modified answer needs a cached document to refer to. Its levelInterval of 4 is the
        // value expected at the end, while the levels stay built-in.
        if (behaviour == ServerBehaviour.NotModified) WriteCache("""{"levelInterval": 4}""", "\"v1\"");
        // Only the stalled server has to run into the deadline, so it alone gets the short one.
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork, timeout: behaviour == ServerBehaviour.Stalled ? StallDeadline : null);
        _server.Behaviour = behaviour;
        _server.Body = """{"EatableItemsData": {"productsConsumables": [{"target": 5, "numberOfItemsSpawned": 25, "consumableProducts": ["Pearl"]}]}}""";
        var manager = CreateManager();

        // The start-up panel hands over to the game scene after 1.5 s, fetch or no fetch.
        Host.RunSeconds(1.5);
        // Checked once before the fetch is awaited and once after, because a level may start at
        // either moment and must find usable records both times.
        AssertPlayable(manager);
        WaitForFetch();
        AssertPlayable(manager);
        // Target 5 is in the served document and counts only for the Good answer; under the other
        // behaviours the built-in 10 stays.
        Assert.Equal(behaviour == ServerBehaviour.Good ? 5 : 10, manager.consumeable!.productsConsumables[0].target);
        // The served document has no levelInterval: taken, it means 0; not taken, the value in force stays.
        Assert.Equal(behaviour switch { ServerBehaviour.Good => 0, ServerBehaviour.NotModified => 4, _ => 1 }, manager.levelInterval);
    }

    /// <summary>
    /// Playable means a positive target, at least as many items as the target, at least one product
    /// to spawn and a Fish that can move.
    /// </summary>
    private static void AssertPlayable(RemoteConfigManager manager)
    {
        var first = manager.consumeable!.productsConsumables[0];
        Assert.True(first.target > 0 && first.numberOfItemsSpawned >= first.target && first.consumableProducts.Count > 0);
        Assert.Contains(manager.playersControl!.playerMovement, p => p.playerName == "Fish" && p.speed > 0);
    }

    [Fact]
    public void A_later_good_fetch_replaces_the_records_for_the_next_level_and_leaves_taken_ones_alone()
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        _server.Body = """{"EatableItemsData": {"productsConsumables": [{"target": 5, "numberOfItemsSpawned": 25, "consumableProducts": ["Pearl"]}]}}""";
        var manager = CreateManager();
        WaitForFetch();
        // Holds the records as a running level would, to see whether a later fetch changes them
        // underneath it.
        var takenByTheLevel = manager.consumeable!;

        _server.Body = """{"EatableItemsData": {"productsConsumables": [{"target": 7, "numberOfItemsSpawned": 35, "consumableProducts": ["Shell"]}]}}""";
        // The new ETag marks the second body as a different document; with the old one, a
        // conditional request could be answered as not modified.
        _server.ETag = "\"v2\"";
        WaitForFetch(() => Service.Fetch(new object(), new object()));

        Assert.Equal(5, takenByTheLevel.productsConsumables[0].target);
        // The manager puts a new object in place instead of editing the old one, so a running
        // level keeps its target of 5 and the next one gets 7.
        Assert.NotSame(takenByTheLevel, manager.consumeable);
        Assert.Equal(7, manager.consumeable!.productsConsumables[0].target);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_neither_fetches_nor_logs()
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        var first = CreateManager();
        WaitForFetch();
        // Counted after the first manager's fetch has ended, so a line added from here on would
        // come from the second manager.
        var linesBefore = World.Console.Entries.Count;

        var second = CreateManager();
        // Gives the second object's destruction and any request it might make a few frames to
        // happen.
        Host.RunFrames(10);

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, RemoteConfigManager.Instance);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        Assert.Single(_server.Requests);
        Assert.Equal(linesBefore, World.Console.Entries.Count);
    }

    [Fact]
    public void An_inactive_manager_requests_nothing_but_still_holds_the_built_in_tuning()
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);

        var manager = CreateManager(active: false);
        Host.RunFrames(10);

        Assert.Empty(_server.Requests);
        // The built-in tuning does not depend on the object being active, so code that reads the
        // manager finds usable values even here.
        Assert.Equal((1, 1, 10), (manager.startLevel, manager.levelInterval, manager.consumeable!.productsConsumables[0].target));
    }

    [Fact]
    public void Response_origins_default_cached_and_unknown()
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        _server.Body = """{"startLevel": 6, "levelInterval": 3}""";
        var manager = CreateManager();
        WaitForFetch();

        // The cached origin changes no value and only logs its line, so the 6 and 3 from the fetch
        // stay.
        manager.ApplyRemoteSettings(new FetchResponse(ConfigOrigin.Cached, FetchStatus.NotModified, ""));
        Assert.Equal((6, 3), (manager.startLevel, manager.levelInterval));
        Assert.Equal("No settings loaded this session; using cached values from a previous session.", ManagerLines()[^1]);

        // 3 is no origin the manager handles. It throws before changing anything, as the unchanged
        // values below show.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.ApplyRemoteSettings(new FetchResponse((ConfigOrigin)3, FetchStatus.Updated, "")));
        Assert.Equal((6, 3), (manager.startLevel, manager.levelInterval));

        // The default origin goes back to the built-in 1 and 1, dropping the values that had been
        // fetched.
        manager.ApplyRemoteSettings(new FetchResponse(ConfigOrigin.Default, FetchStatus.Failed, ""));
        Assert.Equal((1, 1), (manager.startLevel, manager.levelInterval));
        Assert.Equal(Defaults, ManagerLines()[^1]);
    }

    [Theory]
    [InlineData("""{"startLevel": "soon", "levelInterval": 2.5}""", "startLevel")]
    [InlineData("""{"EatableItemsData": {}}""", "no level entries")]
    [InlineData("""{"EatableItemsData": "not a document"}""", "not JSON")]
    [InlineData("""{"EatableItemsData": {"productsConsumables": [{"target": "ten"}]}}""", "EatableItemsData.productsConsumables[0].target")]
    [InlineData("""{"playerMovementData": {"playerMovement": [{"playerName": "Fish", "speed": 0, "turnSmoothTime": 1}]}}""", "playerMovementData.playerMovement[0].speed")]
    [InlineData("""{"playerMovementData": "{}"}""", "no player records")]
    [InlineData("""{"levelInterval": 2, "analyticsEndpoint": "file:///etc/passwd"}""", "analyticsEndpoint: it is not an absolute http or https address")]
    [InlineData("""{"analyticsEndpoint": 8123}""", "analyticsEndpoint: expected an http or https address as text")]
    public void Remote_values_the_game_cannot_use_keep_those_in_force_and_say_why(string body, string reason)
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        _server.Body = body;
        var manager = CreateManager();
        WaitForFetch();

        // A push is taken as a whole or not at all: one case has a valid levelInterval of 2 beside
        // an unusable analyticsEndpoint, and the interval still stays 1.
        Assert.Equal((1, 1), (manager.startLevel, manager.levelInterval));
        Assert.Equal(new[] { 10, 12, 14 }, manager.consumeable!.productsConsumables.Select(c => c.target));
        Assert.Equal(14f, manager.playersControl!.playerMovement[0].speed);
        Assert.Contains(ManagerLines(), l => l.Contains(reason));
    }

    [Fact]
    public void Remote_names_reach_the_log_only_as_short_escaped_excerpts()
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        // The line break could start a false log line of its own, and the 500 letters would flood
        // the log if the name were printed in full.
        var hostile = "Kelp\nERROR: forged line" + new string('z', 500);
        // Serialize escapes the line break for JSON, so the document stays valid and the game sees
        // the real character after parsing.
        _server.Body = $$$"""{"EatableItemsData": {"productsConsumables": [{"target": 4, "numberOfItemsSpawned": 20, "consumableProducts": ["Pearl", {{{System.Text.Json.JsonSerializer.Serialize(hostile)}}}]}]}}""";
        var manager = CreateManager();
        WaitForFetch();

        // The unknown name is dropped alone. Pearl is left, which is enough for the remote level
        // to be used.
        Assert.Equal(new[] { "Pearl" }, manager.consumeable!.productsConsumables[0].consumableProducts);
        // Searches the whole log, not just the manager's lines, and expects the name to be
        // mentioned exactly once.
        var line = Assert.Single(World.Console.Lines(), l => l.Contains("Kelp"));
        Assert.DoesNotContain('\n', line);
        Assert.True(line.Length < 250, line);
    }

    // Whatever the server sends after a good configuration, the cache keeps that configuration
    // unless the game takes the new one: the next launch, offline too, plays the last good tuning.
    [Theory]
    [InlineData("{}", "none of the keys")]
    [InlineData("""{"unknown": 1}""", "none of the keys")]
    [InlineData("""{"levelInterval": "often"}""", "levelInterval: expected a whole number")]
    [InlineData("""{"levelInterval": 99999999999}""", "levelInterval: 99999999999 is out of range (0 to 100)")]
    [InlineData("""{"levelInterval": 2, "EatableItemsData": {}}""", "no level entries")]
    [InlineData("""{"playerMovementData": {"playerMovement": [{"playerName": "Fish", "speed": 0, "turnSmoothTime": 1}]}}""", "unable to move")]
    public void A_push_the_game_refuses_never_replaces_the_cache(string body, string reason)
    {
        WriteCache("""{"levelInterval": 4, "EatableItemsData": {"productsConsumables": [{"target": 4, "numberOfItemsSpawned": 20, "consumableProducts": ["Pearl"]}]}}""", "\"v1\"");
        // Kept as bytes, so that rewriting the same values in another form would also be noticed.
        var cached = File.ReadAllBytes(CachePath);
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        _server.Body = body;
        _server.ETag = "\"v2\"";
        var manager = CreateManager();
        WaitForFetch();

        Assert.Equal(cached, File.ReadAllBytes(CachePath));
        // Both fours come from the cached document. Built-in tuning would give 1 and 10, so a
        // refused push falls back to the cache and not to the defaults.
        Assert.Equal((4, 4), (manager.levelInterval, manager.consumeable!.productsConsumables[0].target));
        Assert.Contains(ManagerLines(), l => l.StartsWith("Remote tuning is not used") && l.Contains(reason));
    }

    // Analytics rows name the tuning they were played under: the ETag of a taken push, none on the
    // built-in tuning, and still the last taken one after a push that is refused.
    [Theory]
    [InlineData("""{"levelInterval": 6}""", "\"v2\"")]
    [InlineData("""{"levelInterval": "often"}""", "\"v1\"")]
    public void Analytics_rows_name_the_etag_of_the_tuning_in_force(string body, string inForce)
    {
        // The cached tuning carries the ETag "v1", which is the answer expected when the push is
        // refused.
        WriteCache("""{"levelInterval": 4}""", "\"v1\"");
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        using var store = Seafloor.Services.Analytics.AnalyticsServices.Register(World);
        _server.Body = body;
        _server.ETag = "\"v2\"";
        var manager = CreateManager();
        Assert.Equal("", store.Context.TuningETag); // the built-in tuning, until the fetch ends
        WaitForFetch();
        Assert.Equal(inForce, store.Context.TuningETag);

        // Going back to the built-in tuning must also clear the ETag, or later rows would name
        // tuning that is no longer played.
        manager.ApplyRemoteSettings(new FetchResponse(ConfigOrigin.Default, FetchStatus.Failed, ""));
        Assert.Equal("", store.Context.TuningETag);
    }

    [Fact]
    public void The_collector_the_tuning_in_force_names_is_where_analytics_go()
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        var store = Seafloor.Services.Analytics.AnalyticsServices.Register(World);
        using var uploader = new Seafloor.Services.Analytics.AnalyticsUploader(store.Path, store, World.Console, "Seafloor/test (linux-x64)");
        // Registered before the manager exists, so the uploader can be found when the fetched
        // tuning is applied.
        World.Services.Add(uploader);
        _server.Body = """{"levelInterval": 2, "analyticsEndpoint": "https://ingest.example.net/?database=live"}""";
        var manager = CreateManager();
        WaitForFetch();
        Assert.Equal(new Uri("https://ingest.example.net/?database=live"), uploader.Endpoint);

        // Back on the built-in tuning, nothing names a collector.
        manager.ApplyRemoteSettings(new FetchResponse(ConfigOrigin.Default, FetchStatus.Failed, ""));
        // The endpoint is cleared and does not keep the last address, so uploads follow the tuning
        // in force.
        Assert.Null(uploader.Endpoint);
        store.Dispose();
    }

    [Fact]
    public void A_push_the_game_takes_replaces_the_cache()
    {
        WriteCache("""{"levelInterval": 4}""", "\"v1\"");
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        _server.Body = """{"levelInterval": 6}""";
        _server.ETag = "\"v2\"";
        var manager = CreateManager();
        WaitForFetch();

        Assert.Equal(6, manager.levelInterval);
        // Read back from disk, because the manager's own value would not show what the next launch
        // will find. Values and ETag must change together.
        var cache = RemoteConfigCacheFile.Read(CachePath)!;
        Assert.Equal(("\"v2\"", 6), (cache.ETag, cache.ReadWhole("levelInterval").Value));
    }

    // Each value outside the range the game plays well in comes back to its nearest end, in one line each.
    [Theory]
    [InlineData(1e13f, 480f, TuningRules.MaxSpeed, 480f)]
    [InlineData(1e6f, 480f, TuningRules.MaxSpeed, 480f)]
    [InlineData(1e-45f, 480f, TuningRules.MinSpeed, 480f)]
    [InlineData(20f, 1e9f, 20f, TuningRules.MaxTurnRate)]
    [InlineData(20f, 0.001f, 20f, TuningRules.MinTurnRate)]
    public void A_speed_or_turning_rate_out_of_range_is_brought_into_it(float speed, float turn, float playedSpeed, float playedTurn)
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        // Invariant culture gives a decimal point on any machine, and "R" writes enough digits for
        // the float to come back exactly, such as 1E+13.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Ray's values are in range, so the one correction line expected below can only be about
        // Fish.
        var players = $$$"""{"playerMovement": [{"playerName": "Fish", "speed": {{{speed.ToString("R", inv)}}}, "turnSmoothTime": {{{turn.ToString("R", inv)}}}}, {"playerName": "Ray", "speed": 20, "turnSmoothTime": 480}]}""";
        _server.Body = $$"""{"playerMovementData": {{players}}}""";
        var manager = CreateManager();
        WaitForFetch();

        var fish = manager.playersControl!.playerMovement.Single(p => p.playerName == "Fish");
        // Only the value out of range moves: speed 1e13 becomes MaxSpeed while the turning rate of
        // 480 next to it stays.
        Assert.Equal((playedSpeed, playedTurn), (fish.speed, fish.turnSmoothTime));
        Assert.Single(ManagerLines(), l => l.StartsWith("Remote tuning corrected: playerMovementData.playerMovement[0]") && l.Contains("is used"));
    }

    // Three corals worth 3 each make 9: enough for a target of 6, not for 10.
    [Theory]
    [InlineData(6, 3, 6)]
    [InlineData(10, 3, 10)]
    [InlineData(9, 3, 9)]
    public void A_remote_level_is_checked_against_what_its_items_are_worth(int target, int corals, int playedTarget)
    {
        Boot(NetworkReachability.ReachableViaLocalAreaNetwork);
        _server.Body = $$$"""{"EatableItemsData": {"productsConsumables": [{"target": {{{target}}}, "numberOfItemsSpawned": {{{corals}}}, "consumableProducts": ["Coral"]}]}}""";
        var manager = CreateManager();
        WaitForFetch();

        // Compares with the most the level can yield: with 3 corals, a target of 9 is just
        // reachable and 10 is not.
        var reachable = target <= 3 * corals;
        Assert.Equal(reachable ? playedTarget : 10, manager.consumeable!.productsConsumables[0].target);
        // Needed beside the target check: in the refused case the requested and the built-in
        // target are both 10, and the log line tells them apart.
        Assert.Equal(reachable, !ManagerLines().Any(l => l.Contains("cannot make the target")));
    }

    public void Dispose()
    {
        // The service is closed before the server it talks to and the world it reports to. Service
        // and world are null if Boot never ran.
        _service?.Dispose();
        _server.Dispose();
        _world?.Dispose();
        // Comes last, when the objects using the folder are closed. A folder that is missing or
        // still locked does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
