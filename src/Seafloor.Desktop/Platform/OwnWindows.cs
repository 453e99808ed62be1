namespace Seafloor.Desktop.Platform;

/// <summary>
/// Finds this process's top-level windows on an X display: those carrying its process id
/// (_NET_WM_PID), looked for a few levels down, since a window manager puts the game's window
/// inside a frame of its own.
/// </summary>
internal static unsafe class OwnWindows
{
    /// <summary>Adds this process's windows to <paramref name="found"/>; false when there is none.</summary>
    public static bool Find(nint display, List<nuint> found)
    {
        var pidAtom = X11.XInternAtom(display, "_NET_WM_PID", 1);
        return pidAtom != 0 && Visit(display, X11.XDefaultRootWindow(display), pidAtom, found, depth: 0);
    }

    private static bool Visit(nint display, nuint window, nuint pidAtom, List<nuint> found, int depth)
    {
        if (depth > 0 && IsOurs(display, window, pidAtom))
        {
            found.Add(window);
            return true;
        }
        if (depth >= 3 || X11.XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return false;
        var any = false;
        try
        {
            for (var i = 0; i < count; i++)
                any |= Visit(display, children[i], pidAtom, found, depth + 1);
        }
        finally
        {
            if (children != null) X11.XFree(children);
        }
        return any;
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
