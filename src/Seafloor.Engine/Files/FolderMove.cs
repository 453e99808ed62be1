using System.Security.Cryptography;

namespace Seafloor.Engine.Files;

/// <summary>
/// Takes the files of a single-folder install to the folders they now belong in, once: each file
/// is renamed into place (on the same disk), or copied beside its new place, flushed, renamed
/// there and only then removed from the old folder. A move stopped at any moment is finished by
/// the next one: a file already in its new place with the same bytes is removed from the old
/// folder, a half-made copy is a temp file the folder's clean-up removes. A file found in both
/// places with different bytes is never overwritten: the old one stays where it is and is named.
/// Only with every folder's lock held.
/// </summary>
public sealed class FolderMove
{
    private readonly IReadOnlyList<FileHome> _homes;

    public FolderMove(IReadOnlyList<FileHome> homes) => _homes = homes;

    /// <summary>Copies even on the same disk (the way a move to another disk goes), for tests of a copy stopped half way.</summary>
    public bool AlwaysCopy { get; init; }

    /// <summary>Called after each step of a file's move ("copied", "placed", "removed"), with the file's name: where a test stops the move.</summary>
    public Action<string, string>? AfterStep { get; init; }

    /// <summary>
    /// Moves what <paramref name="from"/> holds to <paramref name="destination"/>'s folder for
    /// its kind; null for a kind that stays in <paramref name="from"/>. Returns what it has to
    /// say: one line a file moved in a batch, one a file left behind.
    /// </summary>
    public IReadOnlyList<string> Run(string from, Func<FolderKind, string?> destination)
    {
        var lines = new List<string>();
        List<string> names;
        try
        {
            names = Directory.EnumerateFileSystemEntries(from).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return lines;
        }
        var moved = new Dictionary<string, int>(StringComparer.Ordinal);
        // The files left behind: a store's journal and write-ahead log ("analytics.db-wal") stay
        // with their store, or the new folder's store would be read with another's pages.
        var left = new List<string>();
        foreach (var name in names)
        {
            var home = _homes.FirstOrDefault(h => h.Matches(name));
            if (home is null || destination(home.Folder) is not { } to) continue;
            var source = Path.Combine(from, name);
            // Only a plain file: a link planted in the old folder is not followed, nor carried along.
            if (SafeFile.KindOf(source) != FileKind.Regular) continue;
            // The names are in order, so a store comes before its companions.
            if (left.FirstOrDefault(stays => name.StartsWith(stays + "-", StringComparison.Ordinal)) is { } store)
            {
                lines.Add($"{name} stays in {from} beside {store}, which stays there");
                continue;
            }
            try
            {
                if (MoveOne(source, Path.Combine(to, name), out var why)) moved[to] = moved.GetValueOrDefault(to) + 1;
                else
                {
                    left.Add(name);
                    lines.Add($"{name} stays in {from}: {why}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                left.Add(name);
                lines.Add($"{name} stays in {from} for now, it could not be moved to {to} ({e.Message}); the next start tries again");
            }
        }
        foreach (var (to, count) in moved)
            lines.Insert(0, $"Moved {count} file{(count == 1 ? "" : "s")} from {from} to {to}, where the game now keeps them");
        return lines;
    }

    // True when the file is in its new place and gone from the old one; false (with why) when it is left.
    private bool MoveOne(string source, string target, out string why)
    {
        why = "";
        var name = Path.GetFileName(source);
        switch (SafeFile.KindOf(target))
        {
            case FileKind.Regular:
                if (!SameBytes(source, target))
                {
                    why = $"{target} already holds a different one, which the game uses";
                    return false;
                }
                // A move stopped after its copy was in place: only the old one's removal was left.
                File.Delete(source);
                Step("removed", name);
                return true;
            case FileKind.Missing:
                break;
            default:
                why = $"something that is not a plain file stands at {target}";
                return false;
        }
        var folder = Path.GetDirectoryName(target)!;
        if (!AlwaysCopy && SameDisk(source, folder))
        {
            // One rename: the file is in one place or the other at every moment.
            File.Move(source, target, overwrite: false);
            Step("placed", name);
            SafeFile.SyncFolder(folder);
            SafeFile.SyncFolder(Path.GetDirectoryName(source)!);
            return true;
        }
        var temp = Path.Combine(folder, $".{name}.{Environment.ProcessId}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}.tmp");
        try
        {
            using (var input = SafeFile.OpenRead(source))
            using (var output = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                input.CopyTo(output);
                output.Flush(flushToDisk: true);
            }
            Step("copied", name);
            File.Move(temp, target, overwrite: false);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        SafeFile.SyncFolder(folder);
        Step("placed", name);
        File.Delete(source);
        Step("removed", name);
        return true;
    }

    private void Step(string step, string name) => AfterStep?.Invoke(step, name);

    private static bool SameDisk(string file, string folder)
    {
        if (!UnixFiles.Available) return Path.GetPathRoot(file) == Path.GetPathRoot(folder);
        return UnixFiles.IdentityOf(file, out _) is { } a && UnixFiles.IdentityOf(folder, out _) is { } b && a.Device == b.Device;
    }

    private static bool SameBytes(string a, string b)
    {
        using var first = SafeFile.OpenRead(a);
        using var second = SafeFile.OpenRead(b);
        if (first.Length != second.Length) return false;
        var x = new byte[64 * 1024];
        var y = new byte[64 * 1024];
        while (true)
        {
            var n = first.ReadAtLeast(x, x.Length, throwOnEndOfStream: false);
            if (n == 0) return true;
            second.ReadExactly(y, 0, n);
            if (!x.AsSpan(0, n).SequenceEqual(y.AsSpan(0, n))) return false;
        }
    }
}
