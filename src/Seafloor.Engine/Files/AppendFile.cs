using Microsoft.Win32.SafeHandles;

namespace Seafloor.Engine.Files;

/// <summary>
/// A file opened for appending: each <see cref="Write"/> is one write to the end of the file as
/// it is at that moment (O_APPEND), unbuffered, so closing it has nothing left to fail on.
/// </summary>
public sealed class AppendFile : IDisposable
{
    private readonly SafeFileHandle? _handle;
    private readonly FileStream? _stream;
    private readonly string _path = "";

    internal AppendFile(SafeFileHandle handle, string path)
    {
        _handle = handle;
        _path = path;
    }

    internal AppendFile(FileStream stream) => _stream = stream;

    /// <exception cref="IOException">The bytes could not be written (a full disk, a failing device).</exception>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (_stream is not null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }
        var error = UnixFiles.WriteAll((int)_handle!.DangerousGetHandle(), bytes);
        if (error == UnixFiles.NoSpace) throw new IOException($"No space left on the device for {Path.GetFileName(_path)}");
        if (error != 0) throw new IOException($"{Path.GetFileName(_path)}: {UnixFiles.Describe(error)}");
    }

    public void Dispose()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; a failing close loses nothing written before.
        }
        _handle?.Dispose();
    }
}
