using System.Runtime.InteropServices;

namespace Seafloor.Engine.Files;

/// <summary>
/// The few Linux file calls the managed file classes do not offer: opening without blocking,
/// asking an open file what it is, appending with O_APPEND, locking and syncing a folder.
/// </summary>
internal static class UnixFiles
{
    public const int ReadOnly = 0x0;
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int NoControllingTerminal = 0x100;
    public const int Append = 0x400;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    private const int AtEmptyPath = 0x1000;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const uint StatxIno = 0x100;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    public const int NoSuchFile = 2;
    public const int Interrupted = 4;
    public const int NoDevice = 6;
    public const int AccessDenied = 13;
    public const int Exists = 17;
    public const int IsAFolder = 21;
    public const int NoSpace = 28;
    public const int ReadOnlyFileSystem = 30;
    public const int WouldBlock = 11;
    public const int TooManyLinks = 40;

    /// <summary>Linux with the calls this class needs; elsewhere the managed fallbacks are used.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux();

    // The folder and no-follow flags differ between the two Linux ABIs the game is built for.
    public static int Folder => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x4000 : 0x10000;
    public static int NoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    public static int Open(string path, int flags, int mode = 0x1B6)
    {
        while (true)
        {
            var fd = open(path, flags, mode);
            if (fd >= 0 || Marshal.GetLastPInvokeError() != Interrupted) return fd;
        }
    }

    public static int LastError => Marshal.GetLastPInvokeError();

    /// <summary>The kind of an open file, or of a path (links followed or not); null when it cannot be asked.</summary>
    public static FileKind? KindOf(int fd) => Statx(fd, "", AtEmptyPath, out var kind, out _) ? kind : null;

    public static FileKind? KindOf(string path, bool followLinks, out int error)
    {
        if (Statx(AtCurrentFolder, path, followLinks ? 0 : AtSymlinkNoFollow, out var kind, out _))
        {
            error = 0;
            return kind;
        }
        error = Marshal.GetLastPInvokeError();
        return null;
    }

    private static bool Statx(int dirFd, string path, int flags, out FileKind kind, out long size)
    {
        var buffer = new byte[256];
        kind = FileKind.Other;
        size = 0;
        if (statx(dirFd, path, flags, StatxType | StatxSize, buffer) != 0) return false;
        var mode = BitConverter.ToUInt16(buffer, 28);
        size = BitConverter.ToInt64(buffer, 40);
        kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            0x1000 => FileKind.Pipe,
            0xC000 => FileKind.Socket,
            0x2000 or 0x6000 => FileKind.Device,
            _ => FileKind.Other,
        };
        return true;
    }

    /// <summary>Which file an open descriptor is: its device and inode; null when it cannot be asked.</summary>
    public static (ulong Device, ulong Inode)? IdentityOf(int fd) => Identity(fd, "", AtEmptyPath, out _);

    /// <summary>Which file a path names, links followed; null (with the error) when nothing can be asked of it.</summary>
    public static (ulong Device, ulong Inode)? IdentityOf(string path, out int error) => Identity(AtCurrentFolder, path, 0, out error);

    private static (ulong Device, ulong Inode)? Identity(int dirFd, string path, int flags, out int error)
    {
        var buffer = new byte[256];
        if (statx(dirFd, path, flags, StatxIno, buffer) != 0)
        {
            error = Marshal.GetLastPInvokeError();
            return null;
        }
        error = 0;
        var inode = BitConverter.ToUInt64(buffer, 32);
        var device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return (device, inode);
    }

    /// <summary>Whether a process with this id is running (one of another user's counts too).</summary>
    public static bool IsRunning(int pid) => pid > 0 && (kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() == NotPermitted);

    public const int NotPermitted = 1;

    /// <summary>Writes all of <paramref name="bytes"/>; returns 0 or the error number.</summary>
    public static int WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        var array = bytes.ToArray();
        var at = 0;
        while (at < array.Length)
        {
            var written = write(fd, ref array[at], (nint)(array.Length - at));
            if (written < 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error == Interrupted) continue;
                return error;
            }
            at += (int)written;
        }
        return 0;
    }

    public static int Sync(int fd) => fsync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>True when this process now holds the exclusive lock; false when another does.</summary>
    public static bool TryLock(int fd, out int error)
    {
        while (true)
        {
            if (flock(fd, LockExclusive | LockNonBlocking) == 0) { error = 0; return true; }
            error = Marshal.GetLastPInvokeError();
            if (error != Interrupted) return false;
        }
    }

    public static void Close(int fd) => _ = close(fd);

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nint count);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
