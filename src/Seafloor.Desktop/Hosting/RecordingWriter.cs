using System.Globalization;
using System.Numerics;
using System.Text;
using Seafloor.Engine.Ui;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// Writes a recording's text as the run goes: the header once, then every frame as it is
/// played. Frames without input like the one before are held back and written as one
/// "frame x N" line when something else comes or the writer is flushed. Nothing is allocated
/// per frame: numbers are formatted into the stack and key names come from a table.
/// </summary>
public sealed class RecordingWriter(TextWriter w)
{
    private static readonly string[] KeyNames = KeyNameTable();

    private int _width = -1;
    private int _height = -1;
    private float _seconds = float.NaN;
    private bool _holding;
    private float _heldSeconds;
    private int _heldWidth;
    private int _heldHeight;
    private int _heldRepeat;

    public void WriteHeader(RunRecording r)
    {
        w.Write(RunRecording.Magic);
        w.Write('\n');
        w.Write("# Attach this file to a bug report: `seafloor --replay FILE` plays the run again, headless.\n");
        if (r.Version is { } version) Line("version", version);
        Line("seed", r.Seed.ToString(CultureInfo.InvariantCulture));
        Line("ads", RunRecording.AdsName(r.Ads));
        Line("autoplay", YesNo(r.Autoplay));
        Line("ads-close-themselves", YesNo(r.AdsCloseThemselves));
        Line("from", r.From);
        Line("host-screens", YesNo(r.HostScreens));
        if (r.Monkey is { } m) Line("monkey", m.ToString(CultureInfo.InvariantCulture));
        if (r.RemoteConfig is { } address) Line("remote-config", address.AbsoluteUri);
        foreach (var (name, bytes) in r.StartFiles) Line("file", name + " " + Convert.ToBase64String(bytes));
    }

    public void BeginSession()
    {
        _width = -1;
        _height = -1;
        _seconds = float.NaN;
        _holding = false;
        w.Write("start\n");
    }

    /// <summary>
    /// One frame (or <paramref name="repeat"/> equal ones without input) and the events delivered
    /// before it; <paramref name="afterNext"/>: a "next" line came before it with some of them.
    /// </summary>
    public void Frame(float seconds, int width, int height, ReadOnlySpan<InputEvent> events, int repeat = 1, bool afterNext = false)
    {
        // The frame after a "next" line is written at once: the input above it is its own.
        if (events.IsEmpty && !afterNext)
        {
            if (_holding && _heldSeconds == seconds && _heldWidth == width && _heldHeight == height && _heldRepeat <= int.MaxValue - repeat)
            {
                _heldRepeat += repeat;
                return;
            }
            WriteHeld();
            (_holding, _heldSeconds, _heldWidth, _heldHeight, _heldRepeat) = (true, seconds, width, height, repeat);
            return;
        }
        WriteHeld();
        WriteFrame(seconds, width, height, repeat);
        foreach (var e in events) WriteEvent(e);
    }

    /// <summary>
    /// "next": the next frame's input (the event lines that follow) and the steps taken before
    /// it happened already, with something written to disk on their account; its "frame" line
    /// comes later. A replay of a file that ends here takes those steps without the frame.
    /// </summary>
    public void Next()
    {
        WriteHeld();
        w.Write("next\n");
    }

    /// <summary>One input event, under the "frame" or "next" line before it.</summary>
    public void Event(in InputEvent e) => WriteEvent(e);

    /// <summary>A remote tuning answer that arrives at the beginning of the next frame written (rare: no frame is formatted here).</summary>
    public void Fetch(RemoteAnswer answer)
    {
        WriteHeld();
        w.Write("fetch ");
        w.Write(RunRecording.FetchName(answer.Status));
        w.Write(' ');
        w.Write(Convert.ToBase64String(Encoding.UTF8.GetBytes(answer.Detail)));
        w.Write(' ');
        w.Write(answer.ETag ?? "-");
        w.Write(' ');
        w.Write(answer.Body is { } body ? Convert.ToBase64String(body) : "-");
        w.Write(answer.Awaited ? " awaited\n" : " posted\n");
    }

    public void EndSession()
    {
        WriteHeld();
        w.Write("quit\n");
    }

    /// <summary>Writes out what is held back and hands everything to the file.</summary>
    public void Flush()
    {
        WriteHeld();
        w.Flush();
    }

    private void WriteHeld()
    {
        if (!_holding) return;
        _holding = false;
        WriteFrame(_heldSeconds, _heldWidth, _heldHeight, _heldRepeat);
    }

    private void WriteFrame(float seconds, int width, int height, int repeat)
    {
        Span<char> number = stackalloc char[32];
        if (width != _width || height != _height)
        {
            (_width, _height) = (width, height);
            w.Write("size ");
            w.Write(Format(width, number));
            w.Write(' ');
            w.Write(Format(height, number));
            w.Write('\n');
        }
        w.Write("frame");
        // A frame as long as the one before says only "frame" (every frame, headless).
        if (seconds != _seconds)
        {
            _seconds = seconds;
            w.Write(' ');
            w.Write(Format(seconds, number));
        }
        if (repeat > 1)
        {
            w.Write(" x");
            w.Write(Format(repeat, number));
        }
        w.Write('\n');
    }

    private void WriteEvent(InputEvent e)
    {
        Span<char> number = stackalloc char[32];
        switch (e.Kind)
        {
            case InputKind.PointerMove: Pair("  move ", e.Position, number); break;
            case InputKind.PointerDown: Pair("  down ", e.Position, number); break;
            case InputKind.PointerUp: Pair("  up ", e.Position, number); break;
            case InputKind.Stick: Pair("  stick ", e.Position, number); break;
            case InputKind.DeviceKey: Code("  device-key ", e.Number, number); break;
            case InputKind.DeviceButton: Code("  device-button ", e.Number, number); break;
            case InputKind.Wheel: Code("  wheel ", e.Number, number); break;
            default:
                w.Write("  key ");
                w.Write(KeyNames[(int)e.Key]);
                if (e.Key == InputKey.Digit)
                {
                    w.Write(' ');
                    w.Write(Format(e.Number, number));
                }
                w.Write('\n');
                break;
        }
    }

    // Exact ("R"), so a replayed stick or pointer is the very value recorded.
    private void Pair(string name, Vector2 v, Span<char> number)
    {
        w.Write(name);
        w.Write(Format(v.X, number));
        w.Write(' ');
        w.Write(Format(v.Y, number));
        w.Write('\n');
    }

    private void Code(string name, int code, Span<char> number)
    {
        w.Write(name);
        w.Write(Format(code, number));
        w.Write('\n');
    }

    private void Line(string name, string value)
    {
        w.Write(name);
        w.Write(' ');
        w.Write(value);
        w.Write('\n');
    }

    private static ReadOnlySpan<char> Format(float v, Span<char> into) =>
        v.TryFormat(into, out var n, "R", CultureInfo.InvariantCulture) ? into[..n] : throw new InvalidOperationException("a number too long to write");

    private static ReadOnlySpan<char> Format(int v, Span<char> into) =>
        v.TryFormat(into, out var n, default, CultureInfo.InvariantCulture) ? into[..n] : throw new InvalidOperationException("a number too long to write");

    private static string YesNo(bool b) => b ? "yes" : "no";

    private static string[] KeyNameTable()
    {
        var keys = Enum.GetValues<InputKey>();
        var names = new string[keys.Max(k => (int)k) + 1];
        foreach (var k in keys) names[(int)k] = k.ToString();
        return names;
    }
}
