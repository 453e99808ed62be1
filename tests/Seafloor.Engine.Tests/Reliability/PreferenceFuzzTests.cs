/*
 * Feeds the preference store several hundred damaged files per seed and passes as long as no read
 * throws and the values make sense. For each round Mutate derives new bytes from a valid file or
 * makes up others, the test writes them over the same path, and a new store reads them. The random
 * source is seeded, so a failing seed replays the same files. A separate test covers a file far
 * above the size limit.
 */
using System.Text;
using Seafloor.Engine.Preferences;

namespace Seafloor.Engine.Tests.Reliability;

/// <summary>Damaged preference files of every shape either load or fall back to empty; none throws out.</summary>
public class PreferenceFuzzTests
{
    private static readonly string Valid = "{\n  \"NumberOfTimesPlayerStartsTheGame\": 2,\n  \"volume\": 0.5,\n  \"window\": \"1280x720\"\n}";

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(0, 8).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Mutated_files_load_or_fall_back(int seed)
    {
        var random = new Random(seed);
        using var t = new TestWorld();
        var path = Path.Combine(t.World.DataFolder.Path, PreferenceStore.FileName);
        for (var i = 0; i < 400; i++)
        {
            File.WriteAllBytes(path, Mutate(random));
            // A new store for each round makes it read the file just written; one that had already
            // loaded would answer from an earlier round.
            var store = new PreferenceStore(t.World.DataFolder, t.World.Console);
            var count = store.GetInt("NumberOfTimesPlayerStartsTheGame", -1);
            // Accepts the fallback -1 and the intact 2. Any other number is fine only if the key
            // is really there: a changed byte can turn the 2 into a 7, which is still valid JSON.
            Assert.True(count == -1 || count == 2 || store.HasKey("NumberOfTimesPlayerStartsTheGame"));
            _ = store.GetFloat("volume");
            _ = store.GetString("window");
        }
    }

    private static byte[] Mutate(Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(Valid).ToList();
        switch (random.Next(5))
        {
            case 0: // cut short
                // Next excludes its upper bound, so at least the closing brace is lost, and the
                // file may be cut down to nothing.
                return bytes.Take(random.Next(bytes.Count)).ToArray();
            case 1: // flipped bytes
                // Replaces one to five bytes. The new values cover the full byte range, so the
                // result need not be valid UTF-8.
                for (var k = random.Next(1, 6); k > 0; k--) bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                return bytes.ToArray();
            case 2: // random garbage
                var junk = new byte[random.Next(0, 300)];
                random.NextBytes(junk);
                return junk;
            case 3: // deep nesting
                var depth = random.Next(10, 5000);
                return Encoding.ASCII.GetBytes(new string('[', depth) + new string(']', depth));
            default: // values of the wrong kind and huge numbers
                // This is well-formed JSON, so it tests the reading of values: 1e400 is beyond the
                // range of a double, and the other members have kinds the getters do not ask for.
                return Encoding.UTF8.GetBytes("{\"NumberOfTimesPlayerStartsTheGame\": 1e400, \"volume\": \"loud\", \"window\": [1,2], \"x\": {\"y\": null}}");
        }
    }

    [Fact]
    public void An_oversized_file_is_refused_without_reading_it_whole()
    {
        using var t = new TestWorld();
        var path = Path.Combine(t.World.DataFolder.Path, PreferenceStore.FileName);
        // Setting the length gives a file of 64 * 1048576 = 67108864 bytes without writing any
        // content, 64 times what a preference file may hold.
        using (var f = File.Create(path)) f.SetLength(64L << 20);
        var store = new PreferenceStore(t.World.DataFolder, t.World.Console);
        Assert.False(store.HasKey("anything"));
        Assert.Contains(t.World.Console.Entries, e => e.Text.Contains("damaged"));
    }
}
