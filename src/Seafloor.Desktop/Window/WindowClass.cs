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
                var name = Marshal.StringToHGlobalAnsi(Name);
                try
                {
                    var hint = stackalloc nint[2] { name, name };
                    var windows = new List<nuint>();
                    OwnWindows.Find(display, windows);
                    foreach (var window in windows) X11.XSetClassHint(display, window, hint);
                    X11.XFlush(display);
                    return windows.Count > 0;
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
}
