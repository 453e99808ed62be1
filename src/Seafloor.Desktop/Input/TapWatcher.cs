using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Seafloor.Desktop.Platform;
using static Seafloor.Desktop.Platform.X11;

namespace Seafloor.Desktop.Input;

/// <summary>
/// Hears the left button's presses and releases as the X server sends them, on a connection of
/// its own. The window library keeps only the button's state at each frame, so a press and
/// release that fall between two frames (a touchpad's tap-to-click) leave no trace there; here
/// they are counted, with where the pointer stood at the first press: it follows the pointer over
/// the game's own window by that window's motion events (which every client may hear), so a tap
/// lands where it was made even when the pointer has moved on by the next frame. It hears the keys whose moment matters the same way, in the order they went
/// down and up: Shift and Alt, and the Tab and Enter they change. Without X (or its input
/// extension) there is no watcher and nothing changes.
/// </summary>
public sealed unsafe class TapWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int MotionNotify = 6;
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;
    private const nint PointerMotionMask = 1 << 6;
    private const nint EnterWindowMask = 1 << 4;
    private const nint LeaveWindowMask = 1 << 5;
    // How often (in drains, one a frame) the game's window is looked for until it is found, and for how long.
    private const int LookEvery = 30;
    private const int LookFor = 30 * 40;
    private const int RawKeyPress = 13;
    private const int RawKeyRelease = 14;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    // The X key names of the keys heard, beside the window library's names for them.
    private static readonly (nuint Keysym, KeyboardKey Key)[] Heard =
    [
        (0xffe1, KeyboardKey.LeftShift), (0xffe2, KeyboardKey.RightShift),
        (0xffe9, KeyboardKey.LeftAlt), (0xffea, KeyboardKey.RightAlt),
        (0xff09, KeyboardKey.Tab), (0xff0d, KeyboardKey.Enter), (0xff8d, KeyboardKey.KpEnter),
    ];

    private nint _display;
    private readonly int _opcode;
    private readonly KeyboardKey[] _keyOfCode = new KeyboardKey[256];
    private readonly List<nuint> _windows = new(2);
    private nuint _window;
    private int _drains;
    private Vector2? _pointer;

    private TapWatcher(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        foreach (var (keysym, key) in Heard)
            if (XKeysymToKeycode(display, keysym) is var code and not 0) _keyOfCode[code] = key;
    }

    /// <summary>A watcher on the X display the window is on, or none where that cannot be had.</summary>
    public static TapWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[4];
            bits[RawKeyPress >> 3] |= (byte)(1 << (RawKeyPress & 7));
            bits[RawKeyRelease >> 3] |= (byte)(1 << (RawKeyRelease & 7));
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            // Raw events come from the root window to every client that asks, whoever has the focus.
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new TapWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Where, in the window's pixels, the pointer stood at the first press of the last
    /// <see cref="Drain"/>; null when there was none or the place is not known (the game's window
    /// not found yet, the pointer not seen over it).
    /// </summary>
    public Vector2? PressedAt { get; private set; }

    /// <summary>Whether the pointer is followed over the game's window (once the window is found): then <see cref="PressedAt"/> is null for a press made off it.</summary>
    public bool Following => _window != 0;

    /// <summary>The left button's presses and releases since the last call; the heard keys' moves go into <paramref name="keys"/>.</summary>
    public (int Presses, int Releases) Drain(List<RawKey> keys)
    {
        var presses = 0;
        var releases = 0;
        PressedAt = null;
        if (_display == 0) return (0, 0);
        if (_window == 0) Watch();
        var ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (EventCookie*)ev;
            if (cookie->Type is MotionNotify or EnterNotify or LeaveNotify)
            {
                // The server sends this connection its events in the order they happened, so the
                // pointer's place here is where it stood when a raw press that follows was made;
                // off the window it is not known (a press there is none of the game's).
                var moved = (PointerEvent*)ev;
                if (moved->Window == _window) _pointer = cookie->Type == LeaveNotify ? null : new Vector2(moved->X, moved->Y);
                continue;
            }
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, ev) == 0) continue;
            try
            {
                var raw = (RawEvent*)cookie->Data;
                if (cookie->EventType is RawKeyPress or RawKeyRelease)
                {
                    if (raw->Detail is > 0 and < 256 && _keyOfCode[raw->Detail] is var key and not KeyboardKey.Null)
                        keys.Add(new RawKey(key, cookie->EventType == RawKeyPress));
                    continue;
                }
                if (raw->Detail != LeftButton) continue;
                if (cookie->EventType == RawButtonPress)
                {
                    if (presses == 0) PressedAt = _pointer;
                    presses++;
                }
                else if (cookie->EventType == RawButtonRelease) releases++;
            }
            finally
            {
                XFreeEventData(_display, ev);
            }
        }
        return (presses, releases);
    }

    /// <summary>Starts following the pointer over the game's window once the window is there.</summary>
    private void Watch()
    {
        if (_drains > LookFor || _drains++ % LookEvery != 0) return;
        _windows.Clear();
        if (!OwnWindows.Find(_display, _windows)) return;
        _window = _windows[0];
        XSelectInput(_display, _window, PointerMotionMask | EnterWindowMask | LeaveWindowMask);
        if (XQueryPointer(_display, _window, out _, out _, out _, out _, out var x, out var y, out _) != 0
            && x >= 0 && y >= 0 && x < Raylib.GetScreenWidth() && y < Raylib.GetScreenHeight())
            _pointer = new Vector2(x, y);
        XFlush(_display);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>Xlib's XGenericEventCookie on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit)]
    private struct EventCookie
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EventType;
        [FieldOffset(48)] public void* Data;
    }

    /// <summary>The fields Xlib's XMotionEvent and XCrossingEvent share on 64-bit Linux: the window and the place in it.</summary>
    [StructLayout(LayoutKind.Explicit)]
    private struct PointerEvent
    {
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(64)] public int X;
        [FieldOffset(68)] public int Y;
    }

    /// <summary>The head of the input extension's XIRawEvent on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit)]
    private struct RawEvent
    {
        [FieldOffset(56)] public int Detail;
    }
}
