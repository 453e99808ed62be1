/*
 * Asks a window to close by sending it the X client message that a title bar's button would cause.
 * Press opens its own connection to the display, looks up the two atoms there, sends the event and
 * closes the connection whether or not the send worked. The window's own program decides what to
 * do with the request.
 */
using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>What a window manager sends when the title bar's close button is pressed: WM_DELETE_WINDOW.</summary>
internal static partial class CloseButton
{
    private const int ClientMessage = 33;

    public static void Press(string display, ulong window)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            // Atoms are numbers handed out by the X server, so they are looked up by name on this
            // connection. Format 32 marks the data as long items, the first of which names the
            // protocol.
            var message = new XClientMessageEvent
            {
                type = ClientMessage,
                window = window,
                message_type = XInternAtom(d, "WM_PROTOCOLS", false),
                format = 32,
                l0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", false),
            };
            // With an empty event mask and no propagation, X delivers the event to the client that
            // created the window. A zero result means it could not be sent.
            if (XSendEvent(d, window, false, 0, ref message) == 0) throw new InvalidOperationException("the close request was not sent");
            XFlush(d);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>
    /// Mirrors Xlib's structure on 64-bit Linux, where a C long takes 8 bytes. The size is padded
    /// to that of the whole XEvent union, 24 longs or 192 bytes, because Xlib takes a pointer to
    /// the union.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XClientMessageEvent
    {
        public int type;
        public ulong serial;
        public int send_event;
        public IntPtr display;
        public ulong window;
        public ulong message_type;
        public int format;
        public long l0, l1, l2, l3, l4;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref XClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
