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
}
