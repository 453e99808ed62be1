namespace Seafloor.Engine.Files;

/// <summary>
/// An exclusive OS lock on the data folder itself, held while a copy of the game runs in it. The
/// kernel drops it when the process ends, however it ends, so a killed copy never leaves the
/// folder locked. Taking it works on a read-only folder too: nothing is created.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private const int HeldForAMomentMs = 500;
    private const int HeldByAChildMs = 60_000;
    private const int MissedForMs = 250;
    private const string KernelLocks = "/proc/locks";

    // Which folders this process let go of, and when. The kernel's locks are the process's, not a
    // world's: a lock let go here may live on for a moment in a child this process forked (below).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> LetGoAt = new(StringComparer.Ordinal);

    private readonly int _fd = -1;
    private readonly string? _folder;
    private readonly FileStream? _fallback;
    private readonly (ulong Device, ulong Inode)? _identity;

    private DataFolderLock(int fd, string folder)
    {
        _fd = fd;
        _folder = folder;
        if (fd >= 0) _identity = UnixFiles.IdentityOf(fd);
    }

    /// <summary>Whether this process holds the lock itself (false on a file system without locks).</summary>
    public bool Held => _fd >= 0 || _fallback is not null;

    /// <summary>
    /// Null while <paramref name="folder"/> still names the locked folder; else why not. The lock
    /// holds the folder itself, not its name: a folder moved aside keeps the lock, and a new
    /// folder made under the old name can be locked by another copy, so each write asks first.
    /// </summary>
    public DataFolderLostException? Lost(string folder)
    {
        if (_identity is not { } locked) return null;
        var now = UnixFiles.IdentityOf(folder, out var error);
        if (now == locked) return null;
        if (now is null && error is not (UnixFiles.NoSuchFile or 20)) return null;
        return new DataFolderLostException(folder, deleted: now is null);
    }

    private DataFolderLock(FileStream fallback) => _fallback = fallback;

    /// <exception cref="DataFolderInUseException">Another process holds the folder.</exception>
    public static DataFolderLock Take(string folder, string called = "data folder")
    {
        if (!UnixFiles.Available)
        {
            try
            {
                return new DataFolderLock(new FileStream(System.IO.Path.Combine(folder, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException)
            {
                throw new DataFolderInUseException(folder, called);
            }
        }
        var fd = UnixFiles.Open(folder, UnixFiles.ReadOnly | UnixFiles.Folder | UnixFiles.CloseOnExec);
        if (fd < 0) throw new IOException($"the {called} {folder} cannot be opened ({UnixFiles.Describe(UnixFiles.LastError)})");
        // A copy of the descriptor lives on in any child this process forked while it held the
        // lock, until the child runs its program: a lock this process just let go (the game
        // starting again in the same process) can read as held for that moment. Another copy of
        // the game is turned away at once.
        var path = System.IO.Path.GetFullPath(folder);
        var letGoHere = LetGoAt.TryGetValue(path, out var letGo);
        var giveUpAt = letGoHere ? letGo + HeldForAMomentMs : 0;
        // On a busy machine a forked child can wait far longer than that moment for its turn to
        // run its program; while the kernel still names this process as the lock's holder, the
        // lock is the one let go here, held on in such a child, and it is waited for.
        var identity = letGoHere ? UnixFiles.IdentityOf(fd) : null;
        // The table is read in pieces while other processes take and drop locks, so one read can
        // miss a line, and on a loaded machine a few reads can fall in one busy moment: only reads
        // without it for a quarter of a second say the holder is another copy.
        var missedSince = long.MaxValue;
        int error;
        while (!UnixFiles.TryLock(fd, out error) && error == UnixFiles.WouldBlock)
        {
            if (Environment.TickCount64 >= giveUpAt)
            {
                if (identity is not { } id || Environment.TickCount64 >= letGo + HeldByAChildMs) break;
                var now = Environment.TickCount64;
                if (HeldByThisProcess(id)) missedSince = long.MaxValue;
                else if (missedSince == long.MaxValue) missedSince = now;
                else if (now - missedSince >= MissedForMs) break;
            }
            Thread.Sleep(5);
        }
        if (error == 0)
        {
            LetGoAt.TryRemove(path, out _);
            return new DataFolderLock(fd, path);
        }
        UnixFiles.Close(fd);
        if (error == UnixFiles.WouldBlock) throw new DataFolderInUseException(folder, called);
        // A file system without locks: the game runs unguarded rather than not at all.
        return new DataFolderLock(-1, path);
    }

    /// <summary>
    /// Whether the kernel's table of locks names this process as the holder of a whole-file lock on
    /// the file (device and inode). A lock keeps the process that took it as its holder for as long
    /// as any copy of its descriptor lives, in whichever process; false where the table cannot be read.
    /// </summary>
    private static bool HeldByThisProcess((ulong Device, ulong Inode) file)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(KernelLocks);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        // "1: FLOCK  ADVISORY  WRITE 4242 fe:00:3458031 0 EOF"; waiters' lines carry "->".
        var self = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var where = $"{file.Device >> 32:x2}:{file.Device & 0xffffffff:x2}:{file.Inode}";
        foreach (var line in lines)
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length >= 6 && fields[1] == "FLOCK" && fields[4] == self && fields[5] == where) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_fd >= 0)
        {
            UnixFiles.Close(_fd);
            LetGoAt[_folder!] = Environment.TickCount64;
        }
        _fallback?.Dispose();
    }
}
