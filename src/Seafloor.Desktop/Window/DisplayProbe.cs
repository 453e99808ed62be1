using static Seafloor.Desktop.Platform.X11;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Asks the X server for a connection before the window library does: when that library finds no
/// display it carries on and crashes the process, where the player should get one clear line.
/// </summary>
public static class DisplayProbe
{
    /// <summary>False only where the X server is known to be out of reach; elsewhere the window library decides.</summary>
    public static bool CanOpenWindow()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
        if (display == 0) return false;
        XCloseDisplay(display);
        return true;
    }
}
