/*
 * Checks how OldFiles trims a folder to its newest entries, for files and for whole run folders.
 * Make creates entries with chosen ages, a test adds a link to something outside, and the listing
 * after the call shows what went. The outside folder is read afterwards to show that nothing was
 * deleted through the link.
 */
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Tests.Files;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OldFilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-old-files-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The time is set last, because writing the file would reset it. A negative minutesAgo puts it
    /// in the future.
    /// </summary>
    private string Make(string name, int minutesAgo, bool folder = false)
    {
        var path = Path.Combine(_folder, name);
        if (folder) Directory.CreateDirectory(path);
        else File.WriteAllText(path, name);
        var time = DateTime.UtcNow.AddMinutes(-minutesAgo);
        if (folder) Directory.SetLastWriteTimeUtc(path, time);
        else File.SetLastWriteTimeUtc(path, time);
        return path;
    }

    [Fact]
    public void Only_the_newest_matching_files_are_kept_and_a_planted_link_goes_as_the_link()
    {
        // Outside the folder Dispose removes, so the test deletes it itself at the end.
        var outside = Directory.CreateTempSubdirectory("seafloor-outside-").FullName;
        var victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        File.SetLastWriteTimeUtc(victim, DateTime.UtcNow.AddDays(-3));
        // The reports newer than the link, which is made now.
        for (var i = 0; i < 6; i++) Make($"crash-{i}.txt", minutesAgo: -10 - i);
        // With the reports dated 10 to 15 minutes ahead, the link is the oldest match, and so
        // among those to go.
        File.CreateSymbolicLink(Path.Combine(_folder, "crash-old.txt"), victim);
        // Older than everything else made here, but its name does not match, so age alone must not
        // remove it.
        Make("notes.txt", minutesAgo: 999);

        var removed = OldFiles.KeepNewest(_folder, n => n.StartsWith("crash-", StringComparison.Ordinal), keep: 3);

        // Seven names match and three are kept: crash-0, crash-1, crash-2 and the link go.
        Assert.Equal(4, removed);
        Assert.Equal(["crash-3.txt", "crash-4.txt", "crash-5.txt", "notes.txt"], Directory.GetFileSystemEntries(_folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Directory.Delete(outside, recursive: true);
    }

    [Fact]
    public void Old_run_folders_go_with_what_they_hold_except_one_still_in_use_and_a_link()
    {
        var elsewhere = Directory.CreateTempSubdirectory("seafloor-elsewhere-").FullName;
        File.WriteAllText(Path.Combine(elsewhere, "keep.txt"), "mine");
        // Writing the log changes the folder's own time, so the ages given to Make do not last and
        // are set again below.
        for (var i = 0; i < 5; i++) File.WriteAllText(Path.Combine(Make($"run-{i}", minutesAgo: 60 - i, folder: true), "seafloor.log"), "log");
        Directory.CreateSymbolicLink(Path.Combine(_folder, "run-link"), elsewhere);

        // Minutes since each was last written; run-1 was set up moments ago, by a run that has not locked it yet.
        foreach (var (name, minutes) in new[] { ("run-0", 60.0), ("run-1", 0.1), ("run-2", 58.0), ("run-3", 2.0), ("run-4", 1.0) })
            Directory.SetLastWriteTimeUtc(Path.Combine(_folder, name), DateTime.UtcNow.AddMinutes(-minutes));

        // run-3 at 2.0 minutes and run-2 at 58.0 are past the 1.5 limit and not the newest, so
        // they go. run-1 and run-4 are young enough to stay, and run-0, the oldest, stays because
        // it is in use.
        OldFiles.KeepNewestFolders(_folder, n => n.StartsWith("run-", StringComparison.Ordinal), keep: 1, inUse: f => f.EndsWith("run-0", StringComparison.Ordinal), youngerThan: TimeSpan.FromMinutes(1.5));

        Assert.Equal(["run-0", "run-1", "run-4", "run-link"], Directory.GetFileSystemEntries(_folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal));
        // The link matches "run-" as well, so this shows that its target was not emptied as an old
        // run.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(elsewhere, "keep.txt")));
        Directory.Delete(elsewhere, recursive: true);
    }
}
