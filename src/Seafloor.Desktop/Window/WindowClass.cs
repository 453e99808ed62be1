using System.Runtime.InteropServices;
using Seafloor.Desktop.Platform;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Names the window's class (WM_CLASS) "seafloor" on an X display, so that a dock or task bar
/// ties the window to the menu entry that started it (its StartupWMClass). The window library
/// gives no way to name it, so the game finds its own window (the one carrying its process id)
/// and sets the class on it through its own display connection. Elsewhere it does nothing.
/// </summary>
public static unsafe class WindowClass
{
    public const string Name = "seafloor";

    /// <summary>Sets the class on this process's top-level windows; false when there is no X display or no such window.</summary>
    public static bool Set()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var display = X11.XOpenDisplay(0);
            if (display == 0) return false;
            try
            {
                var pidAtom = X11.XInternAtom(display, "_NET_WM_PID", 1);
                if (pidAtom == 0) return false;
                var name = Marshal.StringToHGlobalAnsi(Name);
                try
                {
                    var hint = stackalloc nint[2] { name, name };
                    var found = Visit(display, X11.XDefaultRootWindow(display), pidAtom, hint, depth: 0);
                    X11.XFlush(display);
                    return found;
                }
                finally
                {
                    Marshal.FreeHGlobal(name);
                }
            }
            finally
            {
                X11.XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // A window manager puts the game's window inside a frame of its own: look a few levels down.
    private static bool Visit(nint display, nuint window, nuint pidAtom, nint* hint, int depth)
    {
        if (depth > 0 && IsOurs(display, window, pidAtom))
        {
            X11.XSetClassHint(display, window, hint);
            return true;
        }
        if (depth >= 3 || X11.XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return false;
        var found = false;
        try
        {
            for (var i = 0; i < count; i++)
                found |= Visit(display, children[i], pidAtom, hint, depth + 1);
        }
        finally
        {
            if (children != null) X11.XFree(children);
        }
        return found;
    }

    private static bool IsOurs(nint display, nuint window, nuint pidAtom)
    {
        const nuint cardinal = 6; // XA_CARDINAL
        if (X11.XGetWindowProperty(display, window, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return false;
        if (data == null) return false;
        try
        {
            // Format-32 properties come as C longs, whatever their width.
            return format == 32 && items == 1 && (long)*(nint*)data == Environment.ProcessId;
        }
        finally
        {
            X11.XFree(data);
        }
    }
}
