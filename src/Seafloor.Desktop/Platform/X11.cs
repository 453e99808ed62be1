using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// The few calls into the X server's client libraries that the window makes beside the window
/// library: the display check before the window opens and the watch on the server's raw input.
/// Each caller is ready for the libraries to be missing (not Linux, no X installed).
/// </summary>
internal static unsafe class X11
{
    private const string Xlib = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    /// <summary>A connection to the display DISPLAY names when <paramref name="name"/> is 0; 0 when none can be had.</summary>
    [DllImport(Xlib)]
    public static extern nint XOpenDisplay(nint name);

    [DllImport(Xlib)]
    public static extern int XCloseDisplay(nint display);

    [DllImport(Xlib)]
    public static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    /// <summary>The key that types <paramref name="keysym"/> in the server's key map; 0 where none does.</summary>
    [DllImport(Xlib)]
    public static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(Xlib)]
    public static extern nuint XDefaultRootWindow(nint display);

    [DllImport(Xlib)]
    public static extern int XFlush(nint display);

    [DllImport(Xlib)]
    public static extern int XPending(nint display);

    [DllImport(Xlib)]
    public static extern int XNextEvent(nint display, byte* ev);

    [DllImport(Xlib)]
    public static extern int XGetEventData(nint display, byte* cookie);

    [DllImport(Xlib)]
    public static extern void XFreeEventData(nint display, byte* cookie);

    /// <summary>The input extension's event selection; <paramref name="masks"/> points at XIEventMask records.</summary>
    [DllImport(Xi)]
    public static extern int XISelectEvents(nint display, nuint window, void* masks, int count);
}
