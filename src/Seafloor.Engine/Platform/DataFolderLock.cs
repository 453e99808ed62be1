namespace Seafloor.Engine.Platform;

/// <summary>
/// An exclusive OS lock on the data folder itself, held while a copy of the game runs in it. The
/// kernel drops it when the process ends, however it ends, so a killed copy never leaves the
/// folder locked. Taking it works on a read-only folder too: nothing is created.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly int _fd = -1;
    private readonly FileStream? _fallback;

    private DataFolderLock(int fd) => _fd = fd;

    private DataFolderLock(FileStream fallback) => _fallback = fallback;

    /// <exception cref="DataFolderInUseException">Another process holds the folder.</exception>
    public static DataFolderLock Take(string folder)
    {
        if (!UnixFiles.Available)
        {
            try
            {
                return new DataFolderLock(new FileStream(System.IO.Path.Combine(folder, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException)
            {
                throw new DataFolderInUseException(folder);
            }
        }
        var fd = UnixFiles.Open(folder, UnixFiles.ReadOnly | UnixFiles.Folder | UnixFiles.CloseOnExec);
        if (fd < 0) throw new IOException($"the data folder {folder} cannot be opened ({UnixFiles.Describe(UnixFiles.LastError)})");
        if (UnixFiles.TryLock(fd, out var error)) return new DataFolderLock(fd);
        UnixFiles.Close(fd);
        if (error == UnixFiles.WouldBlock) throw new DataFolderInUseException(folder);
        // A file system without locks: the game runs unguarded rather than not at all.
        return new DataFolderLock(-1);
    }

    public void Dispose()
    {
        if (_fd >= 0) UnixFiles.Close(_fd);
        _fallback?.Dispose();
    }
}
