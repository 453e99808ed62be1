/*
 * Checks the preference store against real files, reached through the preferences of a TestWorld
 * in a temporary folder. A restart is played by opening a second TestWorld on the same folder,
 * which must read from disk what the first one wrote. Other tests put a file in place by hand
 * before the preferences are first used, then look at the values, the console entries and the
 * file's size. Together they fix how damaged, mistyped and oversized content is treated.
 */
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Preferences;

namespace Seafloor.Engine.Tests.Preferences;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart()
    {
        string folder;
        // The block disposes the first world before the second opens its folder, so the values
        // below can come only from the file.
        using (var t = new TestWorld())
        {
            folder = t.Folder;
            t.World.Preferences.SetInt("NumberOfTimesPlayerStartsTheGame", 2);
            t.World.Preferences.SetFloat("volume", 0.25f);
            t.World.Preferences.SetString("name", "ray");
        }
        using var again = new TestWorld(folder);
        var prefs = again.World.Preferences;
        Assert.True(prefs.HasKey("NumberOfTimesPlayerStartsTheGame"));
        Assert.Equal(2, prefs.GetInt("NumberOfTimesPlayerStartsTheGame"));
        Assert.Equal(0.25f, prefs.GetFloat("volume"));
        Assert.Equal("ray", prefs.GetString("name"));
        Assert.Equal(9, prefs.GetInt("missing", 9));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001binary")]
    [InlineData("{\"\\uD800\": 1}")]
    [InlineData("{\"window\": \"\\uD800\"}")]
    public void A_damaged_file_reads_as_empty_is_reported_once_and_is_replaced_by_the_next_write(string content)
    {
        using var t = new TestWorld();
        // The world already exists when the damaged file is written, so the test depends on the
        // store not reading the file before its first use.
        File.WriteAllText(Path.Combine(t.World.DataFolder.Path, PreferenceStore.FileName), content);
        var prefs = t.World.Preferences;

        Assert.False(prefs.HasKey("a"));
        Assert.Equal(0, prefs.GetInt("a"));
        // Two reads came before this, yet only one warning may be there.
        Assert.Single(t.World.Console.Entries, e => e.Level == ConsoleLevel.Warning && e.Text.Contains("damaged"));

        prefs.SetInt("a", 3);
        // The first world is still open here, so the value must have reached the file with SetInt
        // itself and not on disposal.
        using var again = new TestWorld(t.Folder);
        Assert.Equal(3, again.World.Preferences.GetInt("a"));
    }

    [Fact]
    public void A_value_of_another_kind_reads_as_the_fallback()
    {
        using var t = new TestWorld();
        t.World.Preferences.SetString("n", "seven");
        Assert.Equal(-1, t.World.Preferences.GetInt("n", -1));
    }

    [Fact]
    public void A_large_file_the_store_read_is_written_back_so_that_it_reads_again()
    {
        // Close to the cap, indented, with letters beyond ASCII and < > & in its texts: as a
        // player's tool might leave it.
        using var t = new TestWorld();
        var path = Path.Combine(t.World.DataFolder.Path, PreferenceStore.FileName);
        var text = new System.Text.StringBuilder("{\n");
        var members = 0;
        // Counts UTF-8 bytes, not characters, because the cap is in bytes: "Ö" takes two and "海"
        // three. The loop ends with the line that reaches 960000, and the last note is numbered
        // members - 1.
        for (var bytes = 0; bytes < 960_000; members++)
        {
            var line = $"    \"note {members}\": \"Meeresgrund <{members}> & Öl, 海底\",\n";
            text.Append(line);
            bytes += System.Text.Encoding.UTF8.GetByteCount(line);
        }
        text.Append("    \"last\": 1\n}\n");
        File.WriteAllText(path, text.ToString());
        var before = new FileInfo(path).Length;
        Assert.InRange(before, 960_000, PreferenceStore.MaxFileBytes);

        t.World.Preferences.SetInt("NumberOfTimesPlayerStartsTheGame", 2);

        Assert.InRange(new FileInfo(path).Length, 1, before);
        using var again = new TestWorld(t.Folder);
        var prefs = again.World.Preferences;
        Assert.Equal(2, prefs.GetInt("NumberOfTimesPlayerStartsTheGame"));
        Assert.Equal(1, prefs.GetInt("last"));
        Assert.Equal($"Meeresgrund <{members - 1}> & Öl, 海底", prefs.GetString($"note {members - 1}"));
        Assert.Empty(again.World.Console.Entries);
    }

    [Fact]
    public void A_change_that_would_make_the_file_too_large_to_read_is_not_kept_and_the_rest_is()
    {
        using var t = new TestWorld();
        var prefs = t.World.Preferences;
        prefs.SetInt("NumberOfTimesPlayerStartsTheGame", 4);
        prefs.SetString("name", "ray");

        // The text alone is as long as the whole file may be, so with its key and quotes it goes
        // over. A refused change to an existing key must leave the old value, and a refused new
        // key must not appear.
        prefs.SetString("name", new string('x', (int)PreferenceStore.MaxFileBytes));
        prefs.SetString("huge", new string('y', (int)PreferenceStore.MaxFileBytes));

        Assert.Equal("ray", prefs.GetString("name"));
        Assert.False(prefs.HasKey("huge"));
        Assert.All(t.World.Console.Entries, e => Assert.Contains("more than the 1048576 the file may hold", e.Text));
        using var again = new TestWorld(t.Folder);
        Assert.Equal(4, again.World.Preferences.GetInt("NumberOfTimesPlayerStartsTheGame"));
        Assert.Equal("ray", again.World.Preferences.GetString("name"));
        Assert.Empty(again.World.Console.Entries);
    }
}
