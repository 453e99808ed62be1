using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace Seafloor.Engine.Files;

/// <summary>
/// Every file the game or its tools read or write goes through here. Only regular files are
/// opened, and that is checked without blocking, so a named pipe or a device in a file's place
/// is one clear <see cref="NotARegularFileException"/> instead of a process that never wakes.
/// Writes replace a file atomically: the bytes go to a temp file created exclusively under a
/// unique name beside the file (a planted link is never followed), are flushed, renamed over
/// the file, and the folder is synced. A file that is a link is written through to its target.
/// </summary>
public static class SafeFile
{
    // The replace steps as the disk takes them; they hold nothing, so one copy serves every caller.
    private static readonly IReplaceSteps Disk = new DiskReplaceSteps();

    [ThreadStatic]
    private static int _writesOnThisThread;

    /// <summary>How many atomic replaces the calling thread has asked for, failed ones too: what a frame spends on the disk.</summary>
    public static int WritesOnThisThread => _writesOnThisThread;

    /// <summary>What <paramref name="path"/> names; links are reported as links, not followed.</summary>
    public static FileKind KindOf(string path) => Kind(path, followLinks: false);

    /// <summary>True when <paramref name="path"/> is a regular file or a link to one.</summary>
    public static bool IsRegular(string path) => Kind(path, followLinks: true) == FileKind.Regular;

    /// <summary>
    /// Throws <see cref="NotARegularFileException"/> when something other than a regular file
    /// (or a link to one) stands at <paramref name="path"/>; a missing path passes.
    /// </summary>
    public static void RequireRegularOrMissing(string path)
    {
        var kind = Kind(path, followLinks: true);
        if (kind is not (FileKind.Regular or FileKind.Missing)) throw new NotARegularFileException(path, kind);
    }

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/>; a longer file is refused without reading it whole.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="NotARegularFileException">A pipe, device, folder or socket is there.</exception>
    /// <exception cref="InvalidDataException">The file is longer than allowed.</exception>
    public static byte[] ReadBounded(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        if (stream.Length > maxBytes)
            throw new InvalidDataException($"{Path.GetFileName(path)} is {stream.Length} bytes, more than the {maxBytes} allowed");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Opens a regular file for reading; see <see cref="ReadBounded"/> for what is refused.</summary>
    public static FileStream OpenRead(string path)
    {
        RequireRegularOrMissing(path);
        if (!UnixFiles.Available)
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Non-blocking, so a pipe swapped in after the check above still cannot hold the open.
        var fd = UnixFiles.Open(path, UnixFiles.ReadOnly | UnixFiles.NonBlocking | UnixFiles.NoControllingTerminal | UnixFiles.CloseOnExec);
        if (fd < 0) throw Failure(path, UnixFiles.LastError);
        return new FileStream(CheckedHandle(fd, path), FileAccess.Read, bufferSize: 0);
    }

    /// <summary>
    /// Opens a regular file for appending with O_APPEND, creating it when missing: every write
    /// lands at the end as it is then, whoever else appends to the same file.
    /// </summary>
    public static AppendFile OpenAppend(string path)
    {
        RequireRegularOrMissing(path);
        if (!UnixFiles.Available)
            return new AppendFile(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        var fd = UnixFiles.Open(path, UnixFiles.WriteOnly | UnixFiles.Append | UnixFiles.Create | UnixFiles.NonBlocking
            | UnixFiles.NoControllingTerminal | UnixFiles.CloseOnExec);
        if (fd < 0) throw Failure(path, UnixFiles.LastError);
        return new AppendFile(CheckedHandle(fd, path), path);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> so that a crash at any moment leaves either the old
    /// content or the new. A link is written through: its target is replaced, beside itself.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, Disk);

    /// <summary>As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, each step of the replace taken through <paramref name="steps"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, IReplaceSteps steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        _writesOnThisThread++;
        var target = FinalTarget(Path.GetFullPath(path));
        var kind = Kind(target, followLinks: false);
        if (kind is not (FileKind.Regular or FileKind.Missing)) throw new NotARegularFileException(path, kind);
        var folder = Path.GetDirectoryName(target)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{UniqueSuffix()}.tmp");
        try
        {
            // CreateNew fails when anything, a link included, is already there: the bytes never
            // go anywhere but into the file made here.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                if (kind == FileKind.Regular) KeepMode(stream, target);
                steps.Write(stream, bytes);
                // On disk before the rename: else a power cut can leave the new name on an empty file.
                steps.FlushToDisk(stream);
            }
            steps.Rename(temp, target);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        steps.SyncFolder(folder);
    }

    /// <summary>
    /// Starts a file that is written as it grows (a recording of a run): <paramref name="head"/>
    /// goes to a temp file made exclusively beside the target, which then replaces the target at
    /// once, and the stream stays open at its end. Whatever is flushed later is in the file, so a
    /// process killed at any moment leaves everything up to its last flush. A link is written
    /// through to its target, as <see cref="WriteAllBytes"/> does.
    /// </summary>
    /// <exception cref="NotARegularFileException">A pipe, device or folder stands at the path.</exception>
    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static FileStream CreateGrowing(string path, ReadOnlySpan<byte> head)
    {
        var target = FinalTarget(Path.GetFullPath(path));
        var kind = Kind(target, followLinks: false);
        if (kind is not (FileKind.Regular or FileKind.Missing)) throw new NotARegularFileException(path, kind);
        var folder = Path.GetDirectoryName(target)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(target)}.{UniqueSuffix()}.tmp");
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        try
        {
            stream.Write(head);
            stream.Flush(flushToDisk: true);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            stream.Dispose();
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(folder);
        return stream;
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Moves a damaged file aside under the first free name of "NAME.bad", "NAME.1.bad",
    /// "NAME.2.bad", ...; an earlier one is never overwritten. Returns the name it took. A link
    /// is set aside as the link; what it points to is never renamed.
    /// </summary>
    /// <exception cref="IOException">It could not be moved; it is where it was.</exception>
    public static string MoveAside(string path, string extension)
    {
        // A link is moved aside as the link: what it points to may be anyone's file (a link planted
        // at the preferences to a system file), so it is never renamed, wherever it lies.
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        IOException? last = null;
        for (var n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? full + extension : $"{full}.{n}{extension}";
            if (Kind(aside, followLinks: false) != FileKind.Missing) continue;
            try
            {
                // Without overwrite the move refuses a name taken meanwhile.
                File.Move(full, aside, overwrite: false);
                SyncFolder(folder);
                return Path.GetFileName(aside);
            }
            catch (IOException e) when (Kind(full, followLinks: false) != FileKind.Missing && Kind(aside, followLinks: false) != FileKind.Missing)
            {
                last = e;
            }
        }
        throw last ?? new IOException($"no free name to move {Path.GetFileName(full)} aside to");
    }

    /// <summary>Flushes a folder's entries (a rename in it) to disk; a folder that cannot be synced is left as it is.</summary>
    public static void SyncFolder(string folder)
    {
        if (!UnixFiles.Available) return;
        var fd = UnixFiles.Open(folder, UnixFiles.ReadOnly | UnixFiles.Folder | UnixFiles.CloseOnExec);
        if (fd < 0) return;
        try
        {
            _ = UnixFiles.Sync(fd);
        }
        finally
        {
            UnixFiles.Close(fd);
        }
    }

    /// <summary>Where a chain of links ends; the path itself when it is not a link.</summary>
    public static string FinalTarget(string path)
    {
        if (Kind(path, followLinks: false) != FileKind.Link) return path;
        var info = new FileInfo(path);
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        if (target is null) return path;
        return Path.GetFullPath(target.FullName);
    }

    private static FileKind Kind(string path, bool followLinks)
    {
        if (!UnixFiles.Available)
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
            return !followLinks && info.LinkTarget is not null ? FileKind.Link : FileKind.Regular;
        }
        var kind = UnixFiles.KindOf(path, followLinks, out var error);
        if (kind is { } k) return k;
        // A dangling link reads as missing when followed; anything else unanswerable is refused.
        return error is UnixFiles.NoSuchFile or 20 ? FileKind.Missing : FileKind.Other;
    }

    private static SafeFileHandle CheckedHandle(int fd, string path)
    {
        var kind = UnixFiles.KindOf(fd);
        if (kind != FileKind.Regular)
        {
            UnixFiles.Close(fd);
            throw new NotARegularFileException(path, kind ?? FileKind.Other);
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    private static void KeepMode(FileStream stream, string target)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            File.SetUnixFileMode(stream.SafeFileHandle, File.GetUnixFileMode(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The default mode then; the content is what matters.
        }
    }

    private static string UniqueSuffix() => $"{Environment.ProcessId}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}";

    private static Exception Failure(string path, int error) => error switch
    {
        UnixFiles.NoSuchFile => new FileNotFoundException($"Could not find file '{path}'", path),
        UnixFiles.AccessDenied => new UnauthorizedAccessException($"Access to the path '{path}' is denied"),
        UnixFiles.NoDevice => new NotARegularFileException(path, FileKind.Pipe),
        UnixFiles.IsAFolder => new NotARegularFileException(path, FileKind.Folder),
        _ => new IOException($"{Path.GetFileName(path)}: {UnixFiles.Describe(error)}"),
    };
}
