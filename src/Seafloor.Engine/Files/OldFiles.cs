namespace Seafloor.Engine.Files;

/// <summary>
/// Keeps what the game leaves behind run after run (crash reports, the random player's replays
/// and folders) to the newest few. Only entries of the kind asked for are removed: a link in
/// their place is removed as the link, never followed.
/// </summary>
public static class OldFiles
{
    /// <summary>Removes all but the newest <paramref name="keep"/> plain files in <paramref name="folder"/> whose names match; returns how many went.</summary>
    public static int KeepNewest(string folder, Func<string, bool> matches, int keep)
    {
        var removed = 0;
        foreach (var path in Oldest(folder, matches, keep, folders: false))
        {
            try
            {
                File.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }

    /// <summary>
    /// Removes all but the newest <paramref name="keep"/> folders in <paramref name="place"/> whose
    /// names match, with what they hold, leaving any that <paramref name="inUse"/> says is taken
    /// and any changed within <paramref name="youngerThan"/> (a run setting its folder up, not
    /// yet holding it).
    /// </summary>
    public static int KeepNewestFolders(string place, Func<string, bool> matches, int keep, Func<string, bool> inUse, TimeSpan youngerThan = default)
    {
        var removed = 0;
        foreach (var path in Oldest(place, matches, keep, folders: true))
        {
            if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(path) < youngerThan || inUse(path)) continue;
            try
            {
                Directory.Delete(path, recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }

    private static IEnumerable<string> Oldest(string folder, Func<string, bool> matches, int keep, bool folders)
    {
        List<(string Path, DateTime Time)> found = new();
        try
        {
            foreach (var path in Directory.EnumerateFileSystemEntries(folder))
            {
                var name = System.IO.Path.GetFileName(path);
                if (!matches(name)) continue;
                var kind = SafeFile.KindOf(path);
                // A folder is only ever a real one; a file may be a link, which goes as the link.
                if (folders ? kind != FileKind.Folder : kind is not (FileKind.Regular or FileKind.Link)) continue;
                found.Add((path, folders ? Directory.GetLastWriteTimeUtc(path) : File.GetLastWriteTimeUtc(path)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        // Newest first by time, then by name (reports made in the same second are numbered).
        return found.OrderByDescending(f => f.Time).ThenByDescending(f => f.Path, StringComparer.Ordinal).Skip(Math.Max(0, keep)).Select(f => f.Path).ToList();
    }
}
