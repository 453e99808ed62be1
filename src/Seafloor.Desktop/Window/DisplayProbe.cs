using static Seafloor.Desktop.Platform.X11;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Asks the X server for a connection before the window library does, and holds it until the
/// window has its own. A server with no client left resets, and a virtual screen's server (no
/// other client yet) would be resetting just as the window library connects: that connection
/// fails, and the window library then carries on without a context. Holding ours, the server
/// never sees its last client leave between the check and the window.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    private nint _display;

    private DisplayProbe(bool canOpenWindow, nint display)
    {
        CanOpenWindow = canOpenWindow;
        _display = display;
    }

    /// <summary>False only where the X server is known to be out of reach; elsewhere the window library decides.</summary>
    public bool CanOpenWindow { get; }

    public static DisplayProbe Connect()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(true, 0);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new DisplayProbe(false, 0);
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayProbe(true, 0);
        }
        return new DisplayProbe(display != 0, display);
    }

    /// <summary>Lets the connection go: once the window holds its own, this close resets nothing.</summary>
    public void Dispose()
    {
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }
}
