/*
 * Runs whole World instances on a real folder and changes that folder underneath them, then checks
 * the disk and the error lines in the console. Start creates a World that locks the folder, and
 * Save pushes one write all the way through, so its outcome is visible when it returns. Each World
 * goes into a shared list, which Dispose empties of running copies before it deletes the tree.
 */
using System.Diagnostics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Preferences;

namespace Seafloor.Engine.Tests.Files;

/// <summary>
/// A data folder locked by a running copy, then moved, deleted or left with a killed write's
/// rubbish: the copy never writes into a folder that is not the one it locked, says so once,
/// and the next start clears what a killed write left.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class LockedFolderTests : IDisposable
{
    /// <summary>
    /// The data folder sits one level down, so a test can move or delete it and whatever it leaves
    /// beside it is still cleaned up with the parent.
    /// </summary>
    private readonly string _parent = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N"));
    private readonly List<World> _worlds = new();

    public LockedFolderTests() => Directory.CreateDirectory(_parent);

    private string Folder => Path.Combine(_parent, "Seafloor");

    public void Dispose()
    {
        // The worlds are closed first, so none still holds or writes files while the tree is being
        // deleted.
        foreach (var w in _worlds) w.Dispose();
        try { Directory.Delete(_parent, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The log file is off, so the folder holds just what a test put or saved there. That matters
    /// where the whole listing is compared.
    /// </summary>
    private World Start(bool writeBehind = false)
    {
        var world = new World(new WorldOptions { DataFolder = Folder, LockDataFolder = true, WriteLogFile = false, WriteFilesBehind = writeBehind });
        _worlds.Add(world);
        return world;
    }

    private static IEnumerable<string> Errors(World w) => w.Console.Entries.Where(e => e.Level == ConsoleLevel.Error).Select(e => e.Text);

    /// <summary>
    /// Flush comes before Drain: the write has to be attempted first, and only then can draining
    /// the main thread's queue bring its messages to the console.
    /// </summary>
    private static void Save(World w, string text)
    {
        w.Files.Write(Path.Combine(w.DataFolder.Path, "PlayerData.save"), System.Text.Encoding.UTF8.GetBytes(text), _ => { });
        w.Files.Flush();
        w.MainThread.Drain(w.Console);
    }

    /// <summary>
    /// Run with writes made at once and with writes behind, as the check on the folder has to hold
    /// in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_whose_folder_was_moved_away_never_writes_over_the_copy_started_in_its_place(bool writeBehind)
    {
        var first = Start(writeBehind);
        first.Preferences.SetInt("copy", 1);
        Save(first, "first, level 3");
        // The first copy's folder keeps its identity under the new name, while the path it was
        // started with becomes free for another folder.
        Directory.Move(Folder, Folder + ".aside");
        Directory.CreateDirectory(Folder);
        var second = Start(writeBehind);
        second.Preferences.SetInt("copy", 2);
        Save(second, "second, level 1");

        // Four more attempts, levels 4 to 7. Each could overwrite the second copy's file, and
        // together they may produce just one error.
        for (var level = 4; level < 8; level++)
        {
            first.Preferences.SetInt("copy", 1);
            Save(first, $"first, level {level}");
        }
        first.Files.Flush();
        first.MainThread.Drain(first.Console);

        Assert.Equal("second, level 1", File.ReadAllText(Path.Combine(Folder, "PlayerData.save")));
        // Preferences are written apart from the save, so they are checked as well: the first copy
        // kept setting 1, and the second's 2 must survive.
        Assert.Contains("\"copy\":2", File.ReadAllText(Path.Combine(Folder, PreferenceStore.FileName)));
        // The first copy does not follow its folder to the new name either; the last save there is
        // the one made before the move.
        Assert.Equal("first, level 3", File.ReadAllText(Path.Combine(Folder + ".aside", "PlayerData.save")));
        Assert.Contains("was moved away while the game ran", Assert.Single(Errors(first)));
        Assert.Empty(Errors(second));
    }

    [Fact]
    public void A_folder_deleted_while_the_game_plays_is_said_once_and_never_made_again()
    {
        // Captures what would go to the terminal. Start has no parameter for this, so the World is
        // built here and added to the list by hand.
        var errors = new StringWriter();
        var world = new World(new WorldOptions { DataFolder = Folder, LockDataFolder = true, WriteLogFile = false, ErrorOutput = errors });
        _worlds.Add(world);
        Save(world, "level 1");
        Directory.Delete(Folder, recursive: true);

        // Eighteen rounds of a save and a preference change, so both kinds of write meet the
        // missing folder many times and still give one error line.
        for (var level = 2; level < 20; level++)
        {
            Save(world, $"level {level}");
            world.Preferences.SetInt("level", level);
        }

        Assert.False(Directory.Exists(Folder));
        Assert.Contains("was deleted while the game ran: progress and preferences are not being kept", Assert.Single(Errors(world)));
        // The log was in that folder: the line reaches the player's terminal as well.
        Assert.Contains("was deleted while the game ran", Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_start_removes_what_killed_writes_left_and_nothing_else()
    {
        Directory.CreateDirectory(Folder);
        var dead = DeadProcessId();
        var outside = Path.Combine(_parent, "victim");
        File.WriteAllText(outside, "keep me");
        // Three names carrying the id of an ended process: two half-written files and one write
        // check. These are the ones that must go.
        var leftovers = new[] { $".PlayerData.save.{dead}-0123456789ab.tmp", $".preferences.json.{dead}-ba9876543210.tmp", $".write-check.{dead}.{Guid.NewGuid():N}" };
        // Process 1 is running on any Unix system, so the first name looks like a write still in
        // progress.
        var kept = new[]
        {
            // A running process's, a name of another shape, the player's own dot files.
            ".PlayerData.save.1-0123456789ab.tmp",
            ".PlayerData.save.tmp", ".notes", "PlayerData.save",
        };
        foreach (var name in leftovers.Concat(kept)) File.WriteAllText(Path.Combine(Folder, name), "half");
        // The name has the shape of a leftover and a dead process's id; being a link is all that
        // sets it apart, and it is to be left alone.
        var link = Path.Combine(Folder, $".RemoteConfigCache.json.{dead}-aaaaaaaaaaaa.tmp");
        File.CreateSymbolicLink(link, outside);

        Start();

        var left = Directory.EnumerateFileSystemEntries(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        // The full listing is compared, so a leftover not removed, a kept file lost or a new file
        // added would each fail.
        Assert.Equal(kept.Append(Path.GetFileName(link)).Order(StringComparer.Ordinal), left);
        Assert.Equal("keep me", File.ReadAllText(outside));
    }

    [Fact]
    public void Without_the_lock_nothing_is_removed()
    {
        Directory.CreateDirectory(Folder);
        var name = $".PlayerData.save.{DeadProcessId()}-0123456789ab.tmp";
        File.WriteAllText(Path.Combine(Folder, name), "another copy may be writing this");

        // LockDataFolder is not set. Without the lock another copy may be using the folder, so
        // even a name with a dead process's id has to stay.
        _worlds.Add(new World(new WorldOptions { DataFolder = Folder, WriteLogFile = false }));

        Assert.True(File.Exists(Path.Combine(Folder, name)));
    }

    // The id of a process that has just ended (ids are not handed out again that soon).
    private static int DeadProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }
}
