using System.Buffers;
using System.Buffers.Text;
using Seafloor.Engine.Files;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Writes each displayed frame's time, in milliseconds, one a line, for a look at the pacing
/// afterwards. Formats into its own buffer, so logging a frame makes no garbage.
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly FileStream _file;
    private readonly byte[] _line = new byte[32];
    private readonly string _path;
    private bool _broken;

    private FrameLog(FileStream file, string path)
    {
        _file = file;
        _path = path;
    }

    /// <summary>Why the log stopped (a full disk, say), or null while it is being written.</summary>
    public string? Problem { get; private set; }

    /// <summary>Opens (and empties) the log; null and the problem in one line when it cannot be written.</summary>
    public static FrameLog? Open(string path, out string problem)
    {
        problem = "";
        try
        {
            // A pipe or a device in its place would stall the window or swallow the frames.
            SafeFile.RequireRegularOrMissing(path);
            return new FrameLog(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--frame-log {path} cannot be written: {e.Message}";
            return null;
        }
    }

    public void Write(double milliseconds)
    {
        if (_broken || !Utf8Formatter.TryFormat(Math.Clamp(milliseconds, 0, 1e6), _line, out var n, new StandardFormat('F', 3))) return;
        _line[n++] = (byte)'\n';
        try
        {
            _file.Write(_line, 0, n);
        }
        catch (IOException e)
        {
            Stop(e);
        }
    }

    private void Stop(IOException e)
    {
        _broken = true;
        Problem = $"--frame-log {_path} could not be written on: {e.Message}";
    }

    public void Dispose()
    {
        try
        {
            if (!_broken) _file.Flush();
        }
        catch (IOException e)
        {
            Stop(e);
        }
        try { _file.Dispose(); }
        catch (IOException) { }
    }
}
