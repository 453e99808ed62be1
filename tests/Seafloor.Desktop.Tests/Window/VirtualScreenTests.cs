using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Tests.Window;

public sealed class VirtualScreenTests
{
    [XvfbFact]
    public void Screens_started_at_the_same_moment_each_get_a_display_of_their_own()
    {
        var screens = new VirtualScreen[8];
        try
        {
            Parallel.For(0, screens.Length, i => screens[i] = new VirtualScreen(320, 240));
            Assert.Equal(screens.Length, screens.Select(s => s.Display).Distinct().Count());
            // Each answers on its own display: a window tool finds the root window there.
            foreach (var screen in screens) Assert.NotEmpty(screen.Xdotool("getdisplaygeometry"));
        }
        finally
        {
            foreach (var screen in screens) screen?.Dispose();
        }
    }

    [XvfbFact]
    public void A_screen_takes_the_next_client_at_once_after_its_last_one_left()
    {
        // The game does this as it starts: it opens the display to see whether there is one,
        // closes it, and opens it again for its window a moment later.
        using var screen = new VirtualScreen(320, 240);
        var refused = 0;
        for (var i = 0; i < 200; i++)
        {
            var display = XOpenDisplay(screen.Display);
            if (display == 0) refused++;
            else XCloseDisplay(display);
        }
        Assert.Equal(0, refused);
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
