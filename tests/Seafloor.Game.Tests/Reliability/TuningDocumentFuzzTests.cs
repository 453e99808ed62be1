/*
 * Runs damaged versions of two valid tuning documents through the strict reader, then through the
 * path from cache file to remote-config manager. A seeded Random drives both loops, so a failure
 * message naming seed and case is enough to repeat it. The reader tests look only at returned
 * values. The manager test writes a cache file, builds a whole world round it, runs three frames
 * and then inspects the records the manager holds. The valid templates also serve there as the
 * world's built-in resources.
 */
using System.Text;
using System.Text.Json;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Levels;
using Seafloor.Game.Tuning;
using Seafloor.Services.RemoteConfig;
using Seafloor.Services.Tests.Reliability;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>
/// Hostile tuning documents: the strict reader gives a record or names its faults, and the
/// manager applying them from the cache keeps playable records and carries on.
/// </summary>
public sealed class TuningDocumentFuzzTests : IDisposable
{
    /// <summary>
    /// Both records meet the rule the manager test checks: a positive target, at least as many
    /// items spawned as the target (60 for 10) and a non-empty product list. Keep it so, since this
    /// text is also the built-in level resource.
    /// </summary>
    private const string Levels = """
        {"productsConsumables": [
          {"target": 10, "numberOfItemsSpawned": 60, "consumableProducts": ["Pearl", "Shell"]},
          {"target": 12, "numberOfItemsSpawned": 70, "consumableProducts": ["Shell"]}
        ]}
        """;
    /// <summary>
    /// The manager test looks for a record named Fish, so that name has to stay in this template.
    /// </summary>
    private const string Players = """
        {"playerMovement": [{"playerName": "Fish", "speed": 14, "turnSmoothTime": 480}, {"playerName": "Ray", "speed": 15, "turnSmoothTime": 400}]}
        """;

    /// <summary>
    /// xUnit builds a new instance for each test case, so seeds do not share a cache file; within
    /// one seed each case overwrites the last.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-tuning-fuzz-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<int> Seeds => new() { 41, 42, 43, 44 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_reader_gives_a_record_or_names_its_faults(int seed)
    {
        // The order of draws is part of the case: an extra call on this generator changes all the
        // cases after it for the same seed.
        var random = new Random(seed);
        for (var i = 0; i < 1000; i++)
        {
            var levels = random.Next(2) == 0;
            var (kind, bytes) = HostileJson.Next(random, levels ? Levels : Players);
            // Byte runs that are not valid UTF-8 become U+FFFD here, so the reader meets them as
            // odd characters and not as a decoding error.
            var text = Encoding.UTF8.GetString(bytes);
            var where = $"seed {seed}, case {i} ({kind}, {(levels ? "levels" : "players")})";

            IReadOnlyList<DocumentProblem> errors = [];
            var recordRead = false;
            // Catching the exception here lets the assertion below report it with its seed and
            // case number.
            var thrown = Record.Exception(() =>
            {
                if (levels)
                {
                    var read = TuningDocumentReader.ReadLevelData(text);
                    (errors, recordRead) = (read.Errors, read.Record is not null);
                }
                else
                {
                    var read = TuningDocumentReader.ReadPlayersControl(text);
                    (errors, recordRead) = (read.Errors, read.Record is not null);
                }
            });

            Assert.True(thrown is null, $"{where}: threw {thrown?.GetType().Name}: {thrown?.Message}");
            // Exactly one of the two must hold. A record with 0 errors passes (true != false), and
            // so does no record with 2 errors; a record with errors, or neither, fails.
            Assert.True(recordRead != (errors.Count > 0), $"{where}: record {recordRead} with {errors.Count} errors");
            // A problem has to fit on one console line: no line feed and at most 400 characters.
            foreach (var error in errors)
                Assert.False(error.ToString().Contains('\n') || error.ToString().Length > 400, $"{where}: problem text {TextExcerpt.Of(error.ToString(), 80)}");
        }
    }

    /// <summary>
    /// The doubled backslash leaves a JSON escape in the text, so each document is well-formed JSON
    /// whose string holds an unpaired surrogate: once in a value, once in a nested name and once in
    /// a top-level name.
    /// </summary>
    [Theory]
    [InlineData("{\"productsConsumables\": [{\"target\": 4, \"numberOfItemsSpawned\": 9, \"consumableProducts\": [\"\\uD800\"]}]}")]
    [InlineData("{\"productsConsumables\": [{\"\\uDC00\": 4}]}")]
    [InlineData("{\"\\uD800x\": 1, \"productsConsumables\": []}")]
    public void Half_a_character_is_a_named_fault_not_a_failure(string document)
    {
        var read = TuningDocumentReader.ReadLevelData(document);

        Assert.Null(read.Record);
        // Assert.Single also demands that the one bad string is reported once, with no follow-on
        // faults.
        Assert.Contains("not a whole character", Assert.Single(read.Errors).Message);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Hostile_cached_tuning_leaves_playable_records(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 60; i++)
        {
            var (levelsKind, levels) = HostileJson.Next(random, Levels);
            var (playersKind, players) = HostileJson.Next(random, Players);
            var where = $"seed {seed}, case {i} (levels {levelsKind}, players {playersKind})";
            // Mostly as texts holding JSON, as consoles store them; sometimes inline, when it still parses.
            var body = $$"""{"startLevel": {{Value(random)}}, "levelInterval": {{Value(random)}}, "EatableItemsData": {{Embed(random, levels)}}, "playerMovementData": {{Embed(random, players)}}}""";
            ConfigSnapshot snapshot;
            try
            {
                snapshot = ConfigSnapshot.Parse(Encoding.UTF8.GetBytes(body), "\"v1\"");
            }
            catch (FormatException)
            {
                // A damaged document placed inline can break the whole body. Such a body yields no
                // snapshot to cache, so the case is passed over.
                continue;
            }
            // The cache file is written before the service is built on the same path, so that the
            // fetch can find it.
            RemoteConfigCacheFile.Write(Path.Combine(_folder, RemoteConfigCacheFile.FileName), snapshot);

            using var world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 5 });
            var host = new FrameLoop(world);
            world.Resources.AddText(RemoteConfigManager.LevelDataResource, Levels);
            world.Resources.AddText(RemoteConfigManager.PlayersControlResource, Players);
            foreach (var name in new[] { "Pearl", "Shell" })
                world.Resources.AddTemplate(Level.CollectablesFolder + name, new Template(name, _ => { }));
            using var service = new HttpRemoteConfigService(null, Path.Combine(_folder, RemoteConfigCacheFile.FileName), world.MainThread, world.Console);
            world.Services.Add<IRemoteConfigService>(service);
            var applied = false;
            // Subscribed before the manager enters the world, so a fetch that ends early is still
            // noticed.
            service.FetchCompleted += _ => applied = true;
            var obj = new SceneObject("RemoteConfig");
            var manager = obj.AddComponent<RemoteConfigManager>();
            world.Add(obj);
            host.RunFrames(3);

            Assert.True(applied, $"{where}: the fetch never ended");
            Assert.DoesNotContain(world.Console.Entries, e => e.Level == ConsoleLevel.Exception);
            var first = manager.consumeable?.productsConsumables.FirstOrDefault();
            Assert.True(first is { target: > 0 } && first.numberOfItemsSpawned >= first.target && first.consumableProducts.Count > 0,
                $"{where}: the first level record is not playable");
            // The finite check matters because a number such as 1e400 can turn into infinity,
            // which would pass the test for being above zero. A missing playersControl gives null,
            // which is not true, and fails as well.
            Assert.True(manager.playersControl?.playerMovement.Any(p => p.playerName == "Fish" && p.speed > 0 && float.IsFinite(p.speed)) == true,
                $"{where}: no playable Fish record");
            // Faults may be reported, but one bad configuration must not flood the console.
            Assert.True(world.Console.Entries.Count < 40, $"{where}: {world.Console.Entries.Count} console lines");
        }
    }

    /// <summary>
    /// Gives a quarter of the draws each to an integer from -3 to 29, a quoted digit from 0 to 8, a
    /// number beyond the range of double, and a value of the wrong kind.
    /// </summary>
    private static string Value(Random random) => random.Next(4) switch
    {
        0 => random.Next(-3, 30).ToString(System.Globalization.CultureInfo.InvariantCulture),
        1 => "\"" + random.Next(0, 9) + "\"",
        2 => "1e400",
        _ => "[]",
    };

    /// <summary>
    /// Three times in four the document is serialized as a JSON string, whose escaping keeps the
    /// outer body valid however broken the content is. Otherwise it goes in raw.
    /// </summary>
    private static string Embed(Random random, byte[] document) => random.Next(4) == 0
        ? Encoding.UTF8.GetString(document)
        : JsonSerializer.Serialize(Encoding.UTF8.GetString(document));
}
