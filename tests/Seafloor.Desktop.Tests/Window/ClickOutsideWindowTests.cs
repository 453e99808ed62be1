using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Services.Analytics;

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
        Until(() => Count(game, "main_menu_level") > 0, "the game scene never came up");
        screen.Xdotool("sleep", "1");

        // Rest on Restart, leave the window, click on the bare screen.
        screen.Xdotool("mousemove", "--window", window, "85", "40", "sleep", "0.5", "mousemove", "5", "5", "sleep", "0.5", "click", "1", "sleep", "2");
        Assert.Equal(0, Count(game, "home_icon_pressed"));

        // The same button clicked where it is still presses it: the game was listening.
        screen.Xdotool("mousemove", "--window", window, "85", "40", "sleep", "0.5", "click", "1");
        Until(() => Count(game, "home_icon_pressed") == 1, "a click on Restart did not press it");
    }

    private static void Until(Func<bool> condition, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (condition()) return;
            Thread.Sleep(200);
        }
        Assert.Fail(failure);
    }

    /// <summary>Rows of the vendor service whose event name starts with <paramref name="name"/>.</summary>
    private static int Count(GameProcess game, string name)
    {
        var path = Path.Combine(game.DataDir, AnalyticsStore.FileName);
        if (!File.Exists(path)) return 0;
        try
        {
            using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT COUNT(*) FROM events WHERE service = 'vendor' AND name LIKE $name";
            command.Parameters.AddWithValue("$name", name + "%");
            return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        catch (SqliteException)
        {
            return 0;
        }
    }
}
