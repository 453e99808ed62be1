using System.Runtime.InteropServices;
using Raylib_cs;
using static Seafloor.Desktop.Platform.X11;

namespace Seafloor.Desktop.Input;

/// <summary>
/// Hears the left button's presses and releases as the X server sends them, on a connection of
/// its own. The window library keeps only the button's state at each frame, so a press and
/// release that fall between two frames (a touchpad's tap-to-click) leave no trace there; here
/// they are counted. It hears the keys whose moment matters the same way, in the order they went
/// down and up: Shift and Alt, and the Tab and Enter they change. Without X (or its input
/// extension) there is no watcher and nothing changes.
/// </summary>
public sealed unsafe class TapWatcher : IDisposable
{
    private const int GenericEvent = 35;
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

    /// <summary>The left button's presses and releases since the last call; the heard keys' moves go into <paramref name="keys"/>.</summary>
    public (int Presses, int Releases) Drain(List<RawKey> keys)
    {
        var presses = 0;
        var releases = 0;
        if (_display == 0) return (0, 0);
        var ev = stackalloc byte[192];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (EventCookie*)ev;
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
                if (cookie->EventType == RawButtonPress) presses++;
                else if (cookie->EventType == RawButtonRelease) releases++;
            }
            finally
            {
                XFreeEventData(_display, ev);
            }
        }
        return (presses, releases);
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

    /// <summary>The head of the input extension's XIRawEvent on 64-bit Linux.</summary>
    [StructLayout(LayoutKind.Explicit)]
    private struct RawEvent
    {
        [FieldOffset(56)] public int Detail;
    }
}
