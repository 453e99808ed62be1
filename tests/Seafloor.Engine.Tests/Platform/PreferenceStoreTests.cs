/*
 * Checks that preferences keep their values across a restart, that a damaged file is treated as
 * empty and then replaced, and that a value of another kind gives the fallback. A restart is
 * played by opening a second TestWorld on the folder of the first.
 */
using Seafloor.Engine.Platform;

namespace Seafloor.Engine.Tests.Platform;

public class PreferenceStoreTests
{
    [Fact]
    public void Values_survive_a_restart()
    {
        string folder;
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
        File.WriteAllText(Path.Combine(t.World.DataFolder.Path, PreferenceStore.FileName), content);
        var prefs = t.World.Preferences;

        Assert.False(prefs.HasKey("a"));
        Assert.Equal(0, prefs.GetInt("a"));
        // Two reads have gone before, yet there is one warning: the damage is reported once, not
        // at each read.
        Assert.Single(t.World.Console.Entries, e => e.Level == ConsoleLevel.Warning && e.Text.Contains("damaged"));

        prefs.SetInt("a", 3);
        // Opened while the first world is still alive, so the value must already be on disk
        // without waiting for that world to close.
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
}
