using System.Diagnostics;
using System.Globalization;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>
/// The X server tells the game of every click on the display, to catch taps that fall between
/// two frames; a click beside the window is someone else's and presses nothing in the game, not
/// even the button the pointer last rested on before it left.
/// </summary>
public sealed class ClickOutsideWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [XvfbFact]
    public void A_click_beside_the_window_does_not_press_the_button_last_under_the_pointer()
    {
        // A screen larger than the window, so that there is somewhere beside it to click.
        using var screen = new VirtualScreen(1800, 1100);
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), screen.Display, "--mute", "--seed", "3", "--width", "1280", "--height", "720");
        var window = screen.GameWindow().ToString(CultureInfo.InvariantCulture);
        screen.Xdotool("windowfocus", "--sync", window);
        game.WaitUntilCounted(Patience);
        WindowWait.Until(() => WindowWait.Count(game, "main_menu_level") > 0, "the game scene never came up", Patience);
        screen.Xdotool("sleep", "1");

        // Rest on Restart, leave the window, click on the bare screen.
        screen.Xdotool("mousemove", "--window", window, "85", "40", "sleep", "0.5", "mousemove", "5", "5", "sleep", "0.5", "click", "1", "sleep", "2");
        Assert.Equal(0, WindowWait.Count(game, "home_icon_pressed"));

        // The same button clicked where it is still presses it: the game was listening.
        screen.Xdotool("mousemove", "--window", window, "85", "40", "sleep", "0.5", "click", "1");
        WindowWait.Until(() => WindowWait.Count(game, "home_icon_pressed") == 1, "a click on Restart did not press it", Patience);
    }
}
