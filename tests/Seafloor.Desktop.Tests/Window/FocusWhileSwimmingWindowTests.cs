using System.Diagnostics;
using Raylib_cs;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>Tab, then swimming with the keys, then Space: in a real window the top bar's Restart is not pressed.</summary>
public sealed class FocusWhileSwimmingWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [XvfbFact]
    public void Space_while_swimming_after_a_Tab_presses_nothing_and_Tab_then_Space_still_restarts()
    {
        using var screen = new VirtualScreen();
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), screen.Display, "--mute", "--seed", "3");
        var window = screen.GameWindow();
        screen.Xdotool("windowfocus", "--sync", window.ToString());
        game.WaitUntilCounted(Patience);
        // The game scene is up once it has reported its level.
        WindowWait.Until(() => WindowWait.Count(game, "main_menu_level") > 0, "the game scene never came up", Patience);
        screen.Xdotool("sleep", "1");

        screen.Xdotool("key", "Tab", "sleep", "0.3");
        screen.Xdotool("keydown", "w", "sleep", "0.4", "key", "space", "sleep", "0.4", "key", "space", "sleep", "0.4", "keyup", "w", "sleep", "2");
        Assert.Equal(0, WindowWait.Count(game, "home_icon_pressed"));

        // Keys still reach the top bar: Tab then Space restarts, or, with items found on the way, asks
        // first with focus on Cancel: Tab goes on to Restart and Enter answers.
        screen.Xdotool("key", "--delay", "300", "Tab", "space");
        var shot = Path.Combine(game.DataDir, "restart.png");
        var asked = false;
        WindowWait.Until(() => WindowWait.Count(game, "home_icon_pressed") == 1 || (asked = QuestionShown(screen, shot)), "Tab then Space neither restarted nor asked", Patience);
        if (asked) screen.Xdotool("key", "--delay", "300", "Tab", "Return");
        WindowWait.Until(() => WindowWait.Count(game, "home_icon_pressed") == 1, "Tab then Space did not press Restart", Patience);
    }

    /// <summary>Whether the restart question's box (solid panel colour, 600 × 280 in the middle at 1280 × 720) is on the screen.</summary>
    private static bool QuestionShown(VirtualScreen screen, string shot)
    {
        if (screen.Run(TimeSpan.FromSeconds(30), "import", ["-window", "root", shot]).Code != 0 || !File.Exists(shot)) return false;
        var image = Raylib.LoadImage(shot);
        try
        {
            static bool IsPanel(Color c) => Math.Abs(c.R - 13) <= 2 && Math.Abs(c.G - 38) <= 2 && Math.Abs(c.B - 64) <= 2;
            return IsPanel(Raylib.GetImageColor(image, 360, 300)) && IsPanel(Raylib.GetImageColor(image, 920, 300));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
