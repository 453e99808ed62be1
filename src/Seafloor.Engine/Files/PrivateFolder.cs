using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Seafloor.Engine.Files;

/// <summary>
/// Folders of the game's own under a shared place (the temp folder), where anyone could have
/// made the name first: one is used only when it is a real folder of this user's that nobody
/// else may enter, and the game makes it so when it creates it. Under $XDG_RUNTIME_DIR (the
/// user's own, when set up) first.
/// </summary>
public static class PrivateFolder
{
    private const int OwnerOnly = 0x1C0; // rwx------

    /// <summary>
    /// A private folder named <paramref name="name"/> under the user's runtime folder, else the
    /// temp folder. When the name is taken by something that is not this user's private folder,
    /// a fresh one is made beside it exclusively ("NAME-RANDOM"); the one taken is left alone.
    /// </summary>
    public static string Shared(string name) => Shared(RuntimeFolder() ?? Path.GetTempPath(), name);

    /// <summary>As <see cref="Shared(string)"/>, under <paramref name="place"/>.</summary>
    /// <exception cref="IOException">No private folder could be made there.</exception>
    public static string Shared(string place, string name)
    {
        var path = Path.Combine(place, name);
        if (!UnixFiles.Available)
        {
            Directory.CreateDirectory(path);
            return path;
        }
        if (MakeOrAccept(path)) return path;
        for (var attempt = 0; attempt < 16; attempt++)
        {
            var fresh = $"{path}-{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}";
            if (mkdir(fresh, OwnerOnly) == 0)
            {
                _ = chmod(fresh, OwnerOnly);
                return fresh;
            }
            if (Marshal.GetLastPInvokeError() != UnixFiles.Exists) break;
        }
        throw new IOException($"no private folder can be made in {place}");
    }

    /// <summary>Makes <paramref name="path"/> owner-only, or takes it if it already is this user's own folder (tightened to owner-only).</summary>
    private static bool MakeOrAccept(string path)
    {
        if (mkdir(path, OwnerOnly) == 0)
        {
            // The mode asked for passes through the umask, which can only take bits away; set it exactly.
            _ = chmod(path, OwnerOnly);
            return true;
        }
        if (Marshal.GetLastPInvokeError() != UnixFiles.Exists) return false;
        // Not followed: a link planted at the name is somebody's way into a folder of their choosing.
        if (!Stat(path, out var owner, out var mode) || (mode & 0xF000) != 0x4000 || owner != geteuid()) return false;
        if ((mode & 0x3F) == 0) return true;
        // Ours, from a version that made it open to all: nobody else may have reached into it since.
        return chmod(path, OwnerOnly) == 0;
    }

    private static string? RuntimeFolder()
    {
        var dir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(dir) || !Path.IsPathFullyQualified(dir) || !UnixFiles.Available) return null;
        return Stat(dir, out var owner, out var mode) && (mode & 0xF000) == 0x4000 && owner == geteuid() && (mode & 0x3F) == 0 ? dir : null;
    }

    /// <summary>Owner and mode of <paramref name="path"/> itself (a link is not followed).</summary>
    public static bool Stat(string path, out uint owner, out int mode)
    {
        var buffer = new byte[256];
        owner = 0;
        mode = 0;
        if (statx(AtCurrentFolder, path, AtSymlinkNoFollow, StatxType | StatxMode | StatxOwner, buffer) != 0) return false;
        owner = BitConverter.ToUInt32(buffer, 20);
        mode = BitConverter.ToUInt16(buffer, 28);
        return true;
    }

    /// <summary>The user the game runs as.</summary>
    public static uint User => geteuid();

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const uint StatxMode = 0x2;
    private const uint StatxOwner = 0x8;

    [DllImport("libc", SetLastError = true)]
    private static extern int mkdir([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int chmod([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
