using Microsoft.Data.Sqlite;
using Seafloor.Desktop.Tests.Cli;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Desktop.Tests.Window;

namespace Seafloor.Long.Tests.Window;

/// <summary>The random player in a real window nobody looks at.</summary>
public sealed class WindowMonkeyTests
{
    // The random player finishes its first level within a minute of game time (46 s on seed 7,
    // first-run guide included); the run is given four minutes on the game's own clock, so however
    // slowly a busy machine draws the frames, a level is finished before the run ends by itself.
    // The test ends at the first finished level; the wall clock only guards against a hang.
    private const int GameSeconds = 240;
    private static readonly TimeSpan Hang = TimeSpan.FromMinutes(20);

    [XvfbTheory]
    [InlineData(7)]
    public void The_random_player_plays_on_while_the_window_has_no_focus(int seed)
    {
        using var screen = new VirtualScreen();
        using var game = new GameProcess(ProgramRun.NewFolder(), screen.Display, "--mute", "--monkey",
            "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--max-seconds", GameSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        screen.GameWindow();
        var root = screen.Xdotool("search", "--maxdepth", "0", "--name", "");
        var analytics = Path.Combine(game.DataDir, "analytics.db");

        // The focus stays away from the window, as when the player has gone to another one: the
        // window takes it when it opens and again when the random player presses F11.
        var deadline = DateTime.UtcNow + Hang;
        while (!LevelCompleted(analytics))
        {
            if (game.HasExited)
            {
                var (code, _, err) = game.WaitForExit(Hang);
                Assert.True(code == 0, $"the game ended with exit {code}: {err}");
                Assert.True(LevelCompleted(analytics), $"the random player finished no level in {GameSeconds} s of game time with the window unfocused");
                return;
            }
            Assert.True(DateTime.UtcNow < deadline, $"the game neither finished a level nor ended within {Hang}");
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
