/*
 * Runs the whole game against a throwaway folder tree whose state folder is hostile. Both tests
 * first make an install with everything in one data folder, then spoil the state folder
 * (read-only, or a mounted file system) and start the game again with the XDG variables pointing
 * into the tree. The second run's exit code, stderr and files are then checked. Whatever was done
 * to the folder is registered in a list of undo actions, which Dispose runs before it deletes the
 * tree.
 */
using Seafloor.Desktop.Tests.Cli;

namespace Seafloor.Desktop.Tests.Reliability;

/// <summary>
/// A single-folder install started with a state folder that cannot be written, or that lies on
/// another disk: one clear line and its files where the game can use them, or moved across the
/// disks whole.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SplitFolderHostileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so neither this folder nor the undo list is shared
    /// between them.
    /// </summary>
    private readonly string _root = ProgramRun.NewFolder();
    private readonly List<Action> _undo = new();

    public void Dispose()
    {
        // The undo comes first: a folder still mounted or read-only would get in the way of the
        // delete below.
        foreach (var undo in _undo) undo();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private string Data => Path.Combine(_root, "share", "Seafloor");
    private string StateBase => Path.Combine(_root, "state");
    private string State => Path.Combine(StateBase, "seafloor");

    /// <summary>
    /// Every path lies under the test's root, so the run keeps off the real home folder.
    /// XDG_DATA_HOME is the parent of Data, which lets the second run find the first one's files
    /// without --data-dir.
    /// </summary>
    private Dictionary<string, string> Environment() => new()
    {
        ["HOME"] = Path.Combine(_root, "home"),
        ["XDG_DATA_HOME"] = Path.Combine(_root, "share"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_root, "config"),
        ["XDG_CACHE_HOME"] = Path.Combine(_root, "cache"),
        ["XDG_STATE_HOME"] = StateBase,
    };

    // Today's layout, as the game leaves it.
    private Dictionary<string, byte[]> SingleFolderInstall()
    {
        var (made, _, madeErr) = ProgramRun.Once("--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", Data);
        Assert.True(made == 0, madeErr);
        // Keeps the bytes of each file by name, as they were before the second run, to compare
        // with afterwards.
        return Directory.GetFiles(Data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
    }

    [Fact]
    public void A_state_folder_that_cannot_be_written_is_one_line_and_its_files_stay_in_use_in_the_data_folder()
    {
        var before = SingleFolderInstall();
        Directory.CreateDirectory(State);
        _undo.Add(HostileFolder.MakeReadOnly(State));

        var (code, _, stderr) = ProgramRun.InProcessOfItsOwn(Environment(), "--headless", "--autoplay", "--levels", "1", "--seed", "4");

        Assert.True(code == 0, stderr);
        // A .NET stack trace has this text at the start of its lines, so an exception dumped to
        // stderr fails here.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal($"seafloor: The state folder {State} cannot be written; the log, the analytics store, replays and crash reports stay in {Data}",
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("state folder", StringComparison.Ordinal)));
        // Counts folders as well as files, so nothing half-made may be left there either.
        Assert.Empty(Directory.GetFileSystemEntries(State));
        // The game went on with the log and the store where they were.
        Assert.True(new FileInfo(Path.Combine(Data, "seafloor.log")).Length > before["seafloor.log"].Length);
        Assert.True(File.Exists(Path.Combine(Data, "analytics.db")));
        // The rest moved as usual.
        Assert.True(File.Exists(Path.Combine(_root, "config", "seafloor", "preferences.json")));
    }

    [RootFact]
    public void A_state_folder_on_another_disk_gets_the_files_whole_and_the_data_folder_keeps_none_of_them()
    {
        var before = SingleFolderInstall();
        // The mount covers the parent, before the game starts, so the game makes its own folder on
        // the other disk. A plain rename cannot cross file systems.
        _undo.Add(MountSmallDisk(StateBase));

        var (code, _, stderr) = ProgramRun.InProcessOfItsOwn(Environment(), "--headless", "--max-seconds", "1", "--seed", "4");

        Assert.True(code == 0, stderr);
        Assert.Contains($"seafloor: Moved 2 files from {Data} to {State}, ", stderr);
        Assert.False(File.Exists(Path.Combine(Data, "analytics.db")));
        Assert.False(File.Exists(Path.Combine(Data, "seafloor.log")));
        // A prefix and not an equal text, because the second run goes on writing to the log it
        // moved.
        Assert.StartsWith(System.Text.Encoding.UTF8.GetString(before["seafloor.log"]), File.ReadAllText(Path.Combine(State, "seafloor.log")));
        // No file whose name begins with a dot may remain beside the moved ones.
        Assert.Empty(Directory.GetFiles(State, ".*"));
    }

    private static Action MountSmallDisk(string folder)
    {
        Directory.CreateDirectory(folder);
        Assert.True(HostileFolder.Run("mount", "-t", "tmpfs", "-o", "size=8m", "tmpfs", folder) == 0, $"a small file system cannot be mounted at {folder} (the test needs root)");
        // With -l the folder is detached at once, even if something still holds a file open on it.
        return () => HostileFolder.Run("umount", "-l", folder);
    }
}
