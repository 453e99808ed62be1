/*
 * Opens a FolderSet over a throwaway tree and compares what is then on disk, and in the set's
 * Notes, with the split that Layout describes. The constructor fills one data folder with every
 * file in Layout; a test then puts an obstacle in place (a conflicting file, a link, a path that
 * cannot be made, a stop half way) and calls Start. Files and Expected give the actual and the
 * wanted state in the same shape, so one comparison covers place, name and bytes. Sets take locks,
 * so a test that opens the same folders twice must dispose the first set before the second start.
 */
using System.Diagnostics;
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Tests.Files;

/// <summary>
/// A single-folder install started with its folders split: every file goes to its folder once,
/// with its bytes; a move stopped at any step is finished by the next start with nothing lost
/// and nothing left twice; what would be lost or followed is left where it is.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FolderMoveTests : IDisposable
{
    /// <summary>
    /// Which folder each name belongs in. PlayerData.save and notes.txt match no pattern here, and
    /// the tests expect such files to stay in the data folder.
    /// </summary>
    private static readonly FileHome[] Homes =
    [
        new("preferences.json", FolderKind.Config),
        new("RemoteConfigCache.json", FolderKind.Cache),
        new("seafloor.log*", FolderKind.State),
        new("analytics.db*", FolderKind.State),
        new("monkey-*.replay", FolderKind.State),
        new("crash-*", FolderKind.State),
    ];

    // Today's layout: everything in the data folder.
    private static readonly Dictionary<string, FolderKind> Layout = new()
    {
        ["PlayerData.save"] = FolderKind.Data,
        ["notes.txt"] = FolderKind.Data,
        ["preferences.json"] = FolderKind.Config,
        ["RemoteConfigCache.json"] = FolderKind.Cache,
        ["seafloor.log"] = FolderKind.State,
        ["seafloor.log.1"] = FolderKind.State,
        ["analytics.db"] = FolderKind.State,
        ["analytics.db-wal"] = FolderKind.State,
        ["monkey-7.replay"] = FolderKind.State,
        ["crash-20270101-120000.txt"] = FolderKind.State,
        ["crash-unread"] = FolderKind.State,
    };

    /// <summary>
    /// A fresh GUID for each instance keeps tests that run at the same time out of each other's
    /// folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "seafloor-tests", "move-" + Guid.NewGuid().ToString("N"));
    private readonly GameFolders _folders;

    public FolderMoveTests()
    {
        // The four folders have separate parents under the root, so a test can block or link one
        // of them without touching the others.
        _folders = new GameFolders(Path.Combine(_root, "share", "Seafloor"), Path.Combine(_root, "config", "seafloor"),
            Path.Combine(_root, "cache", "seafloor"), Path.Combine(_root, "state", "seafloor"));
        // Only the data folder is made. The other three are missing, as on a first start after the
        // split, and a test that needs one beforehand must create it.
        Directory.CreateDirectory(_folders.Data);
        foreach (var name in Layout.Keys) File.WriteAllText(Path.Combine(_folders.Data, name), Content(name));
    }

    public void Dispose()
    {
        // Cleaning up is best effort: a file still held or not permitted to go must not turn a
        // passing test into a failing one.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // Each file's bytes its own, and one large enough to be copied in several reads.
    private static string Content(string name) => name == "analytics.db" ? new string('r', 300_000) : "bytes of " + name;

    /// <summary>
    /// With no move given, null is passed on. The interrupted-move test passes its own FolderMove
    /// to choose copying or renaming and to stop part way.
    /// </summary>
    private FolderSet Start(FolderMove? move = null) => FolderSet.Open(_folders, takeLocks: true, Homes, move);

    // Every file the player can see (not the dot files a copy or a write check uses), by folder.
    private SortedDictionary<string, string> Files()
    {
        // Ordinal order here and in Expected, so the two dictionaries list equal keys in the same
        // sequence whatever the culture.
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var kind in new[] { FolderKind.Data, FolderKind.Config, FolderKind.Cache, FolderKind.State })
        {
            // A folder that was never created counts as empty, which lets this run after a start
            // that fell back to the data folder.
            if (!Directory.Exists(_folders[kind])) continue;
            foreach (var file in Directory.EnumerateFiles(_folders[kind]).Where(f => !Path.GetFileName(f).StartsWith('.')))
                all[$"{kind}/{Path.GetFileName(file)}"] = File.ReadAllText(file);
        }
        return all;
    }

    /// <summary>
    /// Keys have the form Files builds, such as "State/seafloor.log" or "Data/notes.txt". A file
    /// left behind after a copy would show up as an extra key and fail the comparison.
    /// </summary>
    private static SortedDictionary<string, string> Expected() =>
        new(Layout.ToDictionary(e => $"{e.Value}/{e.Key}", e => Content(e.Key)), StringComparer.Ordinal);

    [Fact]
    public void Todays_layout_moves_to_the_split_folders_once_and_the_save_stays()
    {
        // The block closes the first set, and with it its locks, before the second start opens the
        // same folders.
        using (var set = Start())
        {
            Assert.Equal(Expected(), Files());
            // One note for each folder that received files, not one for each file: config got 1,
            // cache 1 and state 7.
            Assert.Equal(3, set.Notes.Count);
            Assert.All(set.Notes, n => Assert.StartsWith("Moved ", n));
            Assert.Contains(set.Notes, n => n.StartsWith($"Moved 7 files from {_folders.Data} to {_folders.State}, ", StringComparison.Ordinal));
        }

        using var again = Start();
        // Nothing is left to move the second time, so a repeated start has nothing to report.
        Assert.Empty(again.Notes);
        Assert.Equal(Expected(), Files());
    }

    [Theory]
    // A copy (a move to another disk) and a rename (the same disk), stopped after each step of a file.
    [InlineData(true, "copied", "analytics.db")]
    [InlineData(true, "placed", "analytics.db")]
    [InlineData(true, "removed", "analytics.db")]
    [InlineData(true, "copied", "preferences.json")]
    [InlineData(true, "placed", "seafloor.log.1")]
    [InlineData(false, "placed", "analytics.db-wal")]
    [InlineData(false, "placed", "crash-unread")]
    public void A_move_stopped_at_any_step_is_finished_by_the_next_start_with_nothing_lost_or_left_twice(bool copy, string step, string file)
    {
        // The hook throws as soon as the named file has finished the named step, so files handled
        // earlier are done and later ones untouched when the next start takes over.
        var stopping = new FolderMove(Homes)
        {
            AlwaysCopy = copy,
            AfterStep = (done, name) => { if (done == step && name == file) throw new KilledHere(); },
        };
        // Assert.Throws accepts this exact type only, so the test also fails if the step is never
        // reached or if the exception is swallowed or wrapped on its way out.
        Assert.Throws<KilledHere>(() => Start(stopping));
        // As a killed copy leaves its half-made copy: named after a process no longer running.
        foreach (var temp in Directory.EnumerateFiles(_root, $".*.{Environment.ProcessId}-*.tmp", SearchOption.AllDirectories))
            File.Move(temp, temp.Replace($".{Environment.ProcessId}-", $".{DeadProcessId()}-", StringComparison.Ordinal));

        // The second move has no hook but the same AlwaysCopy, so the work is finished by the same
        // route it was begun.
        using var next = Start(new FolderMove(Homes) { AlwaysCopy = copy });

        Assert.Equal(Expected(), Files());
        // Files skips names that begin with a dot, so half-made copies need a search of their own.
        Assert.Empty(Directory.EnumerateFiles(_root, "*.tmp", SearchOption.AllDirectories));
        // A file found in both folders because the stop came between placing and removing has
        // equal bytes, and must not be reported as a conflict.
        Assert.DoesNotContain(next.Notes, n => n.Contains("stays in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_already_in_the_new_folder_with_other_bytes_is_kept_and_the_old_one_is_left_not_lost()
    {
        // The new folder does not exist yet, and writing a file does not create its parent.
        Directory.CreateDirectory(_folders.Config);
        File.WriteAllText(Path.Combine(_folders.Config, "preferences.json"), "newer preferences");

        using var set = Start();

        Assert.Equal("newer preferences", File.ReadAllText(Path.Combine(_folders.Config, "preferences.json")));
        // Neither version may overwrite the other: the bytes differ, so both stay and the note
        // tells the player where the old one is.
        Assert.Equal(Content("preferences.json"), File.ReadAllText(Path.Combine(_folders.Data, "preferences.json")));
        Assert.Contains(set.Notes, n => n.StartsWith($"preferences.json stays in {_folders.Data}: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_left_behind_keeps_its_write_ahead_log_beside_it()
    {
        // The player went back to an older version once: both folders have a store of their own.
        Directory.CreateDirectory(_folders.State);
        // Only the store is put here, without a log. The old analytics.db-wal therefore has no
        // file of its own name in its way, and has to stay because its store stays.
        File.WriteAllText(Path.Combine(_folders.State, "analytics.db"), "the store the game uses");

        using var set = Start();

        Assert.Equal("the store the game uses", File.ReadAllText(Path.Combine(_folders.State, "analytics.db")));
        Assert.False(File.Exists(Path.Combine(_folders.State, "analytics.db-wal")), "the old store's write-ahead log went to the other store");
        // A write-ahead log holds changes for one particular database, so the pair is checked as a
        // unit: both still in the data folder with their own bytes.
        Assert.Equal(Content("analytics.db-wal"), File.ReadAllText(Path.Combine(_folders.Data, "analytics.db-wal")));
        Assert.Equal(Content("analytics.db"), File.ReadAllText(Path.Combine(_folders.Data, "analytics.db")));
        Assert.Contains(set.Notes, n => n.StartsWith($"analytics.db-wal stays in {_folders.Data} beside analytics.db", StringComparison.Ordinal));
        // The rest of the state folder's files still moved.
        Assert.Equal(Content("seafloor.log"), File.ReadAllText(Path.Combine(_folders.State, "seafloor.log")));
    }

    [Fact]
    public void A_link_planted_in_the_old_folder_is_neither_followed_nor_carried()
    {
        var outside = Path.Combine(_root, "someone-elses.txt");
        File.WriteAllText(outside, "not the game's");
        // The real file has to go first, because a link cannot be created at a path that is taken.
        File.Delete(Path.Combine(_folders.Data, "RemoteConfigCache.json"));
        File.CreateSymbolicLink(Path.Combine(_folders.Data, "RemoteConfigCache.json"), outside);

        using var set = Start();

        // File.Exists follows links and the target exists, so this catches a carried link as well
        // as a copy of what it points to.
        Assert.False(File.Exists(Path.Combine(_folders.Cache, "RemoteConfigCache.json")));
        // LinkTarget reads the link itself, which shows it is still in place and still points to
        // the same file.
        Assert.Equal(outside, new FileInfo(Path.Combine(_folders.Data, "RemoteConfigCache.json")).LinkTarget);
        Assert.Equal("not the game's", File.ReadAllText(outside));
    }

    [Fact]
    public void A_state_folder_that_is_a_link_to_the_data_folder_is_that_folder_and_nothing_is_removed()
    {
        // Only the parent is made, since the last part of the path is to be the link.
        Directory.CreateDirectory(Path.GetDirectoryName(_folders.State)!);
        File.CreateSymbolicLink(_folders.State, _folders.Data);

        using var set = Start();

        // One shared object, not two with equal paths. Treated as two folders, each state file
        // would be its own destination, and removing the "old" one would remove the only copy.
        Assert.Same(set.Data, set.State);
        foreach (var (name, kind) in Layout.Where(e => e.Value == FolderKind.State))
            Assert.Equal(Content(name), File.ReadAllText(Path.Combine(_folders.Data, name)));
        // The config folder is a real, separate one, so its file still moves.
        Assert.Equal(Content("preferences.json"), File.ReadAllText(Path.Combine(_folders.Config, "preferences.json")));
    }

    [Fact]
    public void A_state_folder_that_cannot_be_made_leaves_its_files_in_the_data_folder_and_says_so_in_one_line()
    {
        // A file where a folder on its way should be.
        File.WriteAllText(Path.Combine(_root, "state"), "in the way");

        using var set = Start();

        // The fallback is the data folder's own object, so whoever asks for the state folder gets
        // a place that works.
        Assert.Same(set.Data, set.State);
        // Config and cache still move and leave their "Moved" notes. With those filtered out,
        // exactly one line must remain for all seven state files.
        var note = Assert.Single(set.Notes, n => !n.StartsWith("Moved ", StringComparison.Ordinal));
        Assert.Equal($"State folder {_folders.State} cannot be created: its parent folder cannot hold it; the log, the analytics store, replays and crash reports stay in {_folders.Data}", note);
        Assert.Equal(Content("analytics.db"), File.ReadAllText(Path.Combine(_folders.Data, "analytics.db")));
        Assert.Equal(Content("preferences.json"), File.ReadAllText(Path.Combine(_folders.Config, "preferences.json")));
    }

    [Fact]
    public void A_state_folder_that_is_a_link_to_nowhere_is_named_as_a_link_and_its_files_stay()
    {
        // A link to a folder since removed (or to another user's, which this user may not enter).
        Directory.CreateDirectory(Path.GetDirectoryName(_folders.State)!);
        // The target is never created, so the link itself exists but opening it as a folder fails.
        File.CreateSymbolicLink(_folders.State, Path.Combine(_root, "gone"));

        using var set = Start();

        Assert.Same(set.Data, set.State);
        var note = Assert.Single(set.Notes, n => !n.StartsWith("Moved ", StringComparison.Ordinal));
        // The wording differs from the "cannot be created" case, because here the path is already
        // taken by the link.
        Assert.Equal($"State folder {_folders.State} is a link that leads to no folder this user can open; the log, the analytics store, replays and crash reports stay in {_folders.Data}", note);
        Assert.Equal(Content("analytics.db"), File.ReadAllText(Path.Combine(_folders.Data, "analytics.db")));
    }

    [Fact]
    public void A_state_folder_with_a_path_too_long_says_so_in_words_and_names_the_path_once()
    {
        // Each part is 250 characters, within the usual limit of 255 for a single name. Twenty of
        // them with 19 separators make 5,019, so it is the whole path that passes Linux's limit of
        // 4,096.
        var state = Path.Combine(_root, string.Join('/', Enumerable.Repeat(new string('d', 250), 20)), "seafloor");

        using var set = FolderSet.Open(_folders with { State = state }, takeLocks: true, Homes);

        Assert.Same(set.Data, set.State);
        var note = Assert.Single(set.Notes, n => !n.StartsWith("Moved ", StringComparison.Ordinal));
        // Comparing the whole line, not just its start, is what shows that the very long path
        // appears once.
        Assert.Equal($"State folder {state} cannot be created: its path is too long; the log, the analytics store, replays and crash reports stay in {_folders.Data}", note);
    }

    [Fact]
    public void Two_copies_with_their_own_data_folders_cannot_share_a_state_folder()
    {
        using var first = Start();
        // Data, config and cache all differ, so the state folder is the only one the two copies
        // can clash over.
        var other = _folders with { Data = Path.Combine(_root, "other", "Seafloor"), Config = Path.Combine(_root, "other-config"), Cache = Path.Combine(_root, "other-cache") };

        var refused = Assert.Throws<DataFolderInUseException>(() => FolderSet.Open(other, takeLocks: true, Homes));

        // The message names the kind of folder and its path, so the player can tell which of the
        // four is shared.
        Assert.Equal($"the state folder {_folders.State} is in use by another copy of the game", refused.Message);
        // The refused copy let go of the folders it had locked before it was turned away.
        using var alone = FolderSet.Open(other with { State = Path.Combine(_root, "other-state") }, takeLocks: true, Homes);
    }

    /// <summary>
    /// Derives straight from Exception, so a handler for I/O or permission errors in the move does
    /// not catch it.
    /// </summary>
    private sealed class KilledHere : Exception;

    /// <summary>
    /// Runs the Unix command "true", which ends at once, and waits for it, so the id returned
    /// belongs to no running process.
    /// </summary>
    private static int DeadProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        process.WaitForExit();
        return process.Id;
    }
}
