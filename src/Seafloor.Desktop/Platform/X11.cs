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

    /// <summary>The core events this connection hears on <paramref name="window"/> (other clients' choices are their own).</summary>
    [DllImport(Xlib)]
    public static extern int XSelectInput(nint display, nuint window, nint eventMask);

    [DllImport(Xlib)]
    public static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [DllImport(Xlib)]
    public static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(Xlib)]
    public static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [DllImport(Xlib)]
    public static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [DllImport(Xlib)]
    public static extern int XFree(void* data);

    /// <summary><paramref name="hint"/> points at an XClassHint: the instance name, then the class name (both C strings).</summary>
    [DllImport(Xlib)]
    public static extern int XSetClassHint(nint display, nuint window, nint* hint);
}
