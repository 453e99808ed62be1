using Microsoft.Data.Sqlite;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>The random player in a real window nobody looks at.</summary>
public sealed class WindowMonkeyTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [XvfbTheory]
    [InlineData(7)]
    public void The_random_player_plays_on_while_the_window_has_no_focus(int seed)
    {
        using var screen = new VirtualScreen();
        using var game = new GameProcess(Cli.ProgramRun.NewFolder(), screen.Display, "--mute", "--monkey", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        screen.GameWindow();
        var root = screen.Xdotool("search", "--maxdepth", "0", "--name", "");
        var analytics = Path.Combine(game.DataDir, "analytics.db");

        // The focus stays away from the window, as when the player has gone to another one: the
        // window takes it when it opens and again when the random player presses F11.
        var deadline = DateTime.UtcNow + Patience;
        while (!LevelCompleted(analytics))
        {
            Assert.False(game.HasExited, "the game ended before the random player finished a level");
            Assert.True(DateTime.UtcNow < deadline, $"the random player finished no level within {Patience} with the window unfocused");
            screen.Xdotool("windowfocus", root, "sleep", "0.5");
        }
    }

    private static bool LevelCompleted(string path)
    {
        if (!File.Exists(path)) return false;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            using var query = connection.CreateCommand();
            query.CommandText = "SELECT count(*) FROM events WHERE name GLOB 'Level_Completed_*'";
            return Convert.ToInt64(query.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
        }
        catch (SqliteException)
        {
            // The store is being made or written just now: ask again on the next round.
            return false;
        }
    }
}
