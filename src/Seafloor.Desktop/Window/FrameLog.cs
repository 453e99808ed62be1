using System.Buffers;
using System.Buffers.Text;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Writes each displayed frame's time, in milliseconds, one a line, for a look at the pacing
/// afterwards. Formats into its own buffer, so logging a frame makes no garbage.
/// </summary>
public sealed class FrameLog : IDisposable
{
    private readonly FileStream _file;
    private readonly byte[] _line = new byte[32];

    private FrameLog(FileStream file) => _file = file;

    /// <summary>Opens (and empties) the log; null and the problem in one line when it cannot be written.</summary>
    public static FrameLog? Open(string path, out string problem)
    {
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = $"--frame-log {path} is a folder, not a file";
                return null;
            }
            return new FrameLog(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"--frame-log {path} cannot be written: {e.Message}";
            return null;
        }
    }

    public void Write(double milliseconds)
    {
        if (!Utf8Formatter.TryFormat(Math.Clamp(milliseconds, 0, 1e6), _line, out var n, new StandardFormat('F', 3))) return;
        _line[n++] = (byte)'\n';
        _file.Write(_line, 0, n);
    }

    public void Dispose() => _file.Dispose();
}
