/*
 * Puts damaged files into a scratch data folder, runs GameSaver or PreferenceStore over them, and
 * checks both the values that come back and the bytes left on disk. The save tests call Load and
 * then Save, because the write that follows a failed load is the one that could destroy the
 * damaged bytes. The preference tests build a store on the file, read the members that survive
 * and, where they write, look at the file again. Error lines are read from the console of the same
 * scratch world, so a count there covers all calls the test has made.
 */
using System.Diagnostics;
using System.Text;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Engine.Preferences;
using Seafloor.Game.State;
using Seafloor.Game.Tests.State;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>Damaged or hostile saves and preferences: nothing that may still be recovered is ever written over.</summary>
public sealed class DamagedFilesTests : IDisposable
{
    private const string Name = "PlayerData";
    private static readonly byte[] Damaged = Encoding.ASCII.GetBytes("not a save at all");
    private readonly ScratchWorld _scratch = new();

    public void Dispose() => _scratch.Dispose();

    private string SavePath => _scratch.FilePath(Name + ".save");
    private IEnumerable<string> Errors => _scratch.World.Console.Entries.Where(e => e.Level == ConsoleLevel.Error).Select(e => e.Text);

    [Theory]
    [InlineData("nothing")]
    [InlineData("an earlier damaged save")]
    [InlineData("a folder")]
    [InlineData("every numbered name")]
    public void A_damaged_save_is_set_aside_under_a_free_name_and_never_written_over(string inTheWay)
    {
        var earlier = Encoding.ASCII.GetBytes("an earlier damaged save");
        switch (inTheWay)
        {
            case "an earlier damaged save":
                File.WriteAllBytes(SavePath + ".bad", earlier);
                break;
            case "a folder":
                Directory.CreateDirectory(SavePath + ".bad");
                break;
            case "every numbered name":
                File.WriteAllBytes(SavePath + ".bad", earlier);
                // Together with the plain .bad file, the names .1.bad to .999.bad use up the free
                // names, so the damaged save has nowhere to go.
                for (var n = 1; n < 1000; n++) File.WriteAllBytes($"{SavePath}.{n}.bad", []);
                break;
        }
        File.WriteAllBytes(SavePath, Damaged);

        // Load comes first and finds the damage; the single error expected below covers the Save
        // after it too, which must not report the same file again.
        Assert.Null(GameSaver.Load<SaveRecord>(Name));
        var saved = Record.Exception(() => GameSaver.Save(Name, new SaveRecord { gameCoins = 5 }));

        // The damaged bytes are still in the folder, and so is whatever was set aside before.
        var files = Directory.EnumerateFiles(_scratch.World.DataFolder.Path).Select(File.ReadAllBytes).ToList();
        // Searched by content, since the name the damaged save gets depends on what was in the
        // way. EnumerateFiles leaves out folders, so the folder case does not break ReadAllBytes.
        Assert.Contains(files, f => f.SequenceEqual(Damaged));
        if (inTheWay != "nothing" && inTheWay != "a folder") Assert.Equal(earlier, File.ReadAllBytes(SavePath + ".bad"));
        Assert.Contains("cannot be read", Assert.Single(Errors));
        if (inTheWay == "every numbered name")
        {
            // With no free name left, Save has to fail rather than replace the damaged bytes,
            // which therefore stay in the save place.
            Assert.IsAssignableFrom<IOException>(saved);
            Assert.Equal(Damaged, File.ReadAllBytes(SavePath));
        }
        else
        {
            Assert.Null(saved);
            Assert.Equal(5, GameSaver.Load<SaveRecord>(Name)?.gameCoins);
        }
    }

    [Fact]
    public async Task A_pipe_in_the_save_place_gives_no_record_one_line_and_stays_a_pipe()
    {
        Assert.Equal(0, Run("mkfifo", SavePath));

        // Opening a pipe that has no writer can block for good. On a pool thread with a time
        // limit, such a hang fails the test after 20 seconds instead of stalling the whole run.
        var loaded = await Task.Run(() => GameSaver.Load<SaveRecord>(Name)).WaitAsync(TimeSpan.FromSeconds(20));
        var saved = await Record.ExceptionAsync(() => Task.Run(() => GameSaver.Save(Name, new SaveRecord { gameCoins = 1 })).WaitAsync(TimeSpan.FromSeconds(20)));

        Assert.Null(loaded);
        Assert.IsType<NotARegularFileException>(saved);
        Assert.Contains("PlayerData.save is a named pipe", Assert.Single(Errors));
        // The exit code of test -p is 0 for an existing named pipe, so the pipe was neither moved
        // nor replaced by a file.
        Assert.Equal(0, Run("test", "-p", SavePath));
    }

    [Fact]
    public void A_member_name_that_is_a_terminal_escape_is_quoted_escaped()
    {
        // The reader names the member it stopped at, raw, in its message.
        var json = "{\"gameCoins\":1,\"\\u001b]0;pwned\\u0007\\u001b[2J\\n2026 error: forged\": }";
        File.WriteAllBytes(SavePath, SaveBytes(json));

        Assert.Null(GameSaver.Load<SaveRecord>(Name));

        var error = Assert.Single(Errors);
        Assert.DoesNotContain(error, char.IsControl);
        Assert.True(error.Contains("\\u001B", StringComparison.Ordinal), error);
    }

    [Fact]
    public void Preferences_keep_every_member_that_reads_past_one_nested_deep()
    {
        var path = _scratch.FilePath(PreferenceStore.FileName);
        // The nested member stands before two that the game reads, so a reader that gave up there
        // would lose LastAdShownOn and volume.
        File.WriteAllText(path, "{\"NumberOfTimesPlayerStartsTheGame\": 4, \"deep\": {\"a\": {\"b\": {\"c\": {\"d\": {\"e\": 1}}}}}, \"LastAdShownOn\": 3, \"volume\": 0.5}");
        var prefs = new PreferenceStore(_scratch.World.DataFolder, _scratch.World.Console);

        Assert.Equal(4, prefs.GetInt("NumberOfTimesPlayerStartsTheGame"));
        Assert.Equal(3, prefs.GetInt("LastAdShownOn"));
        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Empty(_scratch.World.Console.Entries);

        // What the game does not read is kept too: the next write leaves it in the file.
        prefs.SetInt("LastAdShownOn", 7);
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(1, written.RootElement.GetProperty("deep").GetProperty("a").GetProperty("b").GetProperty("c").GetProperty("d").GetProperty("e").GetInt32());
        Assert.Equal(7, written.RootElement.GetProperty("LastAdShownOn").GetInt32());
    }

    [Fact]
    public void A_member_nested_past_what_can_be_written_back_sets_the_file_aside_and_keeps_the_rest()
    {
        var path = _scratch.FilePath(PreferenceStore.FileName);
        // The 5,000 nested arrays are well-formed JSON, but far deeper than the 64 levels
        // System.Text.Json reads by default. One member follows them, so reading 4 from it proves
        // that the reader got past the nesting.
        var text = "{\"LastAdShownOn\": 3, \"deep\": " + new string('[', 5000) + new string(']', 5000) + ", \"NumberOfTimesPlayerStartsTheGame\": 4}";
        File.WriteAllText(path, text);
        var prefs = new PreferenceStore(_scratch.World.DataFolder, _scratch.World.Console);

        Assert.Equal(3, prefs.GetInt("LastAdShownOn"));
        Assert.Equal(4, prefs.GetInt("NumberOfTimesPlayerStartsTheGame"));
        Assert.Equal(text, File.ReadAllText(path + ".bad"));
        Assert.Contains("nested deeper", Assert.Single(_scratch.World.Console.Entries).Text);
    }

    [Fact]
    public void A_damaged_preferences_file_is_set_aside_and_what_read_before_the_damage_is_kept()
    {
        var path = _scratch.FilePath(PreferenceStore.FileName);
        // The text breaks off inside a number, after two complete members.
        const string text = "{\"NumberOfTimesPlayerStartsTheGame\": 4, \"LastAdShownOn\": 3, \"volume\": 0.";
        File.WriteAllText(path, text);
        // Takes the first name for a file set aside, so the store must move on to .1.bad and leave
        // this one alone.
        File.WriteAllText(path + ".bad", "an earlier one");
        var prefs = new PreferenceStore(_scratch.World.DataFolder, _scratch.World.Console);

        Assert.Equal(4, prefs.GetInt("NumberOfTimesPlayerStartsTheGame"));
        prefs.SetInt("LastAdShownOn", 6);

        Assert.Equal(text, File.ReadAllText(path + ".1.bad"));
        Assert.Equal("an earlier one", File.ReadAllText(path + ".bad"));
        // A second store reads the disk, not the first one's memory, so it proves that the write
        // kept the recovered 4 beside the new 6. It must also find nothing to report, as the
        // single entry below counts both stores.
        var again = new PreferenceStore(_scratch.World.DataFolder, _scratch.World.Console);
        Assert.Equal(4, again.GetInt("NumberOfTimesPlayerStartsTheGame"));
        Assert.Equal(6, again.GetInt("LastAdShownOn"));
        Assert.Contains("moved to preferences.json.1.bad", Assert.Single(_scratch.World.Console.Entries).Text);
    }

    private static byte[] SaveBytes(string json) => SaveFileBytes.Of(json);

    /// <summary>
    /// Runs a program to its end and gives its exit code, which can be read only after the process
    /// has exited. Arguments go through ArgumentList without a shell, so a path with spaces needs
    /// no quoting.
    /// </summary>
    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
