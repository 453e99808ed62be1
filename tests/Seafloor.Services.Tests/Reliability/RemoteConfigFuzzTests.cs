/*
 * Feeds mutated and hand-made JSON to the remote-config parser, the cache file reader and the
 * service that loads the cache at start. HostileJson derives the cases from a valid text and a
 * seeded Random, so a failure can be repeated from the seed and case number in its message. Two
 * outcomes are allowed: a snapshot, which AssertEveryReadAnswers then reads key by key, or a
 * FormatException, whose text AssertShortLine checks. Tests that touch the cache write it into a
 * temporary folder belonging to the instance.
 */
using System.Text;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Services.Tests.Reliability;

/// <summary>
/// Hostile remote-config bodies and damaged cache files: each becomes a configuration or one
/// short refusal, and whatever was accepted answers every read the game makes without throwing.
/// </summary>
public sealed class RemoteConfigFuzzTests : IDisposable
{
    /// <summary>
    /// The valid starting point for the mutations. It mixes the shapes a value may take: a number,
    /// a number in a string, JSON packed into a string and a nested object.
    /// </summary>
    private const string Body = """
        {"startLevel": 2, "levelInterval": "3",
         "EatableItemsData": "{\"productsConsumables\": [{\"target\": 10, \"numberOfItemsSpawned\": 60, \"consumableProducts\": [\"Pearl\"]}]}",
         "playerMovementData": {"playerMovement": [{"playerName": "Fish", "speed": 14, "turnSmoothTime": 480}]}}
        """;

    /// <summary>
    /// Read on every accepted snapshot even when the mutation removed them, so missing keys are
    /// covered as well.
    /// </summary>
    private static readonly string[] GameKeys = { "startLevel", "levelInterval", "EatableItemsData", "playerMovementData" };

    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-rc-fuzz-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private string CachePath => Path.Combine(_folder, RemoteConfigCacheFile.FileName);

    public static TheoryData<int> Seeds => new() { 31, 32, 33, 34 };

    [Theory]
    [InlineData("<&>")]
    [InlineData("Meeresgrund Öl 海底")]
    public void A_body_within_the_fetch_cap_is_cached_so_that_it_reads_again(string text)
    {
        // Texts the writer would otherwise spell out as \uXXXX, six bytes for one or two: near the
        // cap, a body the fetch accepted came out longer than the cache reader takes.
        var value = new StringBuilder();
        // Counts UTF-8 bytes, not characters: "<&>" and its space add 4 a round. The loop ends at
        // the first total to reach the cap less 2048, and that margin leaves room for the last
        // round and the JSON around the value.
        for (var bytes = 0; bytes < HttpRemoteConfigService.MaxBodyBytes - 2048; bytes += Encoding.UTF8.GetByteCount(text) + 1) value.Append(text).Append(' ');
        var body = Encoding.UTF8.GetBytes($"{{\"startLevel\": 2, \"notes\": \"{value}\"}}");
        Assert.True(body.Length <= HttpRemoteConfigService.MaxBodyBytes);

        RemoteConfigCacheFile.Write(CachePath, ConfigSnapshot.Parse(body, "\"v1\""));
        var cached = RemoteConfigCacheFile.Read(CachePath);

        Assert.NotNull(cached);
        // The value must survive unchanged, so neither shortening it nor dropping it would count
        // as fitting the file.
        Assert.Equal(value.ToString(), cached.Values["notes"].GetString());
        Assert.Equal("\"v1\"", cached.ETag);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Bodies_become_a_configuration_or_one_short_refusal(int seed)
    {
        var random = new Random(seed);
        // A parse ahead of the loop takes first-use allocations, such as loading types, out of the
        // measurement for case 0.
        ConfigSnapshot.Parse(Encoding.UTF8.GetBytes(Body), null);
        for (var i = 0; i < 1000; i++)
        {
            var (kind, bytes) = HostileJson.Next(random, Body);
            var where = $"seed {seed}, case {i} ({kind}, {bytes.Length} bytes)";

            ConfigSnapshot? snapshot = null;
            // This counter covers the current thread, so Parse has to run synchronously between
            // the two readings.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var thrown = Record.Exception(() => snapshot = ConfigSnapshot.Parse(bytes, "\"v1\""));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // A fixed 64 KiB plus 48 bytes per input byte: a 1,000-byte body may allocate 65,536 +
            // 48,000 = 113,536 bytes. This catches a small body that makes the parser reserve far
            // more memory than its size warrants.
            Assert.True(allocated <= 64 * 1024 + 48L * bytes.Length, $"{where}: allocated {allocated} bytes");
            if (thrown is not null)
            {
                Assert.True(thrown is FormatException, $"{where}: threw {thrown.GetType().Name}: {thrown.Message}");
                AssertShortLine(thrown.Message, where);
                continue;
            }
            AssertEveryReadAnswers(snapshot!, where);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Damaged_cache_files_are_read_or_ignored_with_one_warning(int seed)
    {
        var random = new Random(seed);
        RemoteConfigCacheFile.Write(CachePath, ConfigSnapshot.Parse(Encoding.UTF8.GetBytes(Body), "\"v1\""));
        // The mutations start from a file the writer produced, so the wrapper with the ETag is
        // damaged as well as the configuration inside.
        var valid = File.ReadAllText(CachePath);
        for (var i = 0; i < 400; i++)
        {
            var (kind, bytes) = HostileJson.Next(random, valid);
            File.WriteAllBytes(CachePath, bytes);
            var where = $"seed {seed}, case {i} ({kind}, {bytes.Length} bytes)";

            // The reader's verdict is taken first and sets the expectation for the service: a
            // refusal must give one warning, and anything else none.
            var thrown = Record.Exception(() => RemoteConfigCacheFile.Read(CachePath));
            Assert.True(thrown is null or FormatException, $"{where}: the reader threw {thrown?.GetType().Name}: {thrown?.Message}");
            if (thrown is not null) AssertShortLine(thrown.Message, where);

            // The service reads the cache as it starts; a damaged one costs a warning, not the start.
            using var world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 1 });
            HttpRemoteConfigService? service = null;
            var failedStart = Record.Exception(() => service = new HttpRemoteConfigService(null, CachePath, world.MainThread, world.Console));
            Assert.True(failedStart is null, $"{where}: the service did not start: {failedStart?.GetType().Name}: {failedStart?.Message}");
            using (service)
            {
                var warnings = world.Console.Lines(ConsoleLevel.Warning).ToList();
                Assert.True(warnings.Count == (thrown is null ? 0 : 1), $"{where}: warnings {string.Join(" | ", warnings)}");
                // Checked after a refusal too: the service must still hold a snapshot that
                // answers, whatever became of the file.
                AssertEveryReadAnswers(service!.Current, where);
            }
        }
    }

    // Each row is Latin-1, so a character above 0x7F stands for that raw byte: the first two rows
    // are not UTF-8, the others escape half a character. The JSON reader lets all of them through.
    [Theory]
    [InlineData("{\"startLevel\": \"\u00FF\"}")]
    [InlineData("{\"\u00C3\": 1, \"levelInterval\": 3}")]
    [InlineData("{\"startLevel\": \"\\uD800\"}")]
    [InlineData("{\"\\uDC00\": 1}")]
    [InlineData("{\"playerMovementData\": {\"playerMovement\": [{\"playerName\": \"\\uD800\"}]}}")]
    public void Text_that_cannot_become_a_string_is_refused_before_the_game_reads_it(string latin1)
    {
        var bytes = Encoding.Latin1.GetBytes(latin1);

        var refusal = Assert.Throws<FormatException>(() => ConfigSnapshot.Parse(bytes, null));
        AssertShortLine(refusal.Message, latin1);

        // The same text as a cache file (left by an earlier build that kept it) is ignored at start.
        File.WriteAllBytes(CachePath, Encoding.Latin1.GetBytes("{\"etag\": \"\\\"v1\\\"\", \"config\": " + latin1 + "}"));
        using var world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 1 });
        using var service = new HttpRemoteConfigService(null, CachePath, world.MainThread, world.Console);
        // The refused file contributes nothing, not even the keys that were sound, such as
        // levelInterval in the second row.
        Assert.Empty(service.Current.Values);
        Assert.Contains("damaged", Assert.Single(world.Console.Lines(ConsoleLevel.Warning)));
    }

    /// <summary>
    /// Tries the three ways of reading on the known keys and on whatever keys the snapshot holds.
    /// The results are discarded, because a missing or mistyped value is a valid answer and an
    /// exception is not.
    /// </summary>
    private static void AssertEveryReadAnswers(ConfigSnapshot snapshot, string where)
    {
        foreach (var key in GameKeys.Concat(snapshot.Values.Keys))
        {
            var thrown = Record.Exception(() =>
            {
                snapshot.HasKey(key);
                snapshot.TryGetInt(key, out _);
                snapshot.GetJson(key);
            });
            Assert.True(thrown is null, $"{where}: reading {TextExcerpt.Of(key)} threw {thrown?.GetType().Name}: {thrown?.Message}");
        }
    }

    /// <summary>
    /// Keeps a refusal fit for a single console line: at most 400 characters and no line breaks,
    /// however large or odd the input that caused it.
    /// </summary>
    private static void AssertShortLine(string message, string where)
    {
        Assert.True(message.Length <= 400, $"{where}: a refusal of {message.Length} characters");
        Assert.False(message.Contains('\n') || message.Contains('\r'), $"{where}: a refusal over several lines");
    }
}
