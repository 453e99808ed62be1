/*
 * Records a run in a window to a replay file, plays that file back through the program, and has
 * ReplayTests.SameRun compare the two data folders. One test records the bot from a new folder,
 * for three seeds; the other records the random player on top of an earlier headless run. The
 * recording must have ended with exit 0 before the replay starts, and the two runs share nothing
 * but the replay file, since each has its own data folder.
 */
using Seafloor.Desktop.Tests.Cli;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

public sealed class WindowReplayTests
{
    [XvfbTheory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    public void A_run_of_the_bot_recorded_in_the_window_replays_headless_to_the_same_state(int seed)
    {
        var recorded = ProgramRun.NewFolder();
        var replayed = ProgramRun.NewFolder();
        var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
        try
        {
            // Long enough for the advertisement after the first level, which the window puts away for the bot.
            string[] args = ["--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--max-seconds", "40", "--mute", "--data-dir", recorded, "--record", file];
            // Exit 139 is 128 + 11, a segmentation fault. It is tried again, at most three times
            // more, while the recording has no start line; a crash after that line goes straight
            // to the assert below.
            var (code, err) = XvfbRun.Program(TimeSpan.FromMinutes(3), args);
            // The window library sometimes cannot reach a fresh virtual screen at all (its own fault,
            // looked at elsewhere); that run never played, so it is made again.
            for (var tries = 0; code == 139 && !(File.Exists(file) && File.ReadAllText(file).Contains("\nstart\n", StringComparison.Ordinal)) && tries < 3; tries++)
                (code, err) = XvfbRun.Program(TimeSpan.FromMinutes(3), args);
            Assert.True(code == 0, err);
            Assert.Contains("\nautoplay yes\n", File.ReadAllText(file));

            var (again, _, againErr) = ProgramRun.Once("--replay", file, "--data-dir", replayed);
            Assert.True(again == 0, againErr);
            ReplayTests.SameRun(recorded, replayed);
        }
        finally
        {
            // Deleting a file that was never made does not throw, so a run that failed early still
            // shows its own failure.
            File.Delete(file);
            foreach (var d in new[] { recorded, replayed }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    [XvfbFact]
    public void A_run_of_the_random_player_recorded_in_the_window_replays_headless_to_the_same_state()
    {
        var recorded = ProgramRun.NewFolder();
        var replayed = ProgramRun.NewFolder();
        var file = Path.Combine(Path.GetTempPath(), $"seafloor-{Guid.NewGuid():N}.replay");
        try
        {
            // A player with some progress: the recording carries the save it started from.
            var (made, _, madeErr) = ProgramRun.Once("--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", recorded);
            Assert.True(made == 0, madeErr);
            // Counted before the window run adds its own rows and lines to the same folder. The
            // replay's folder starts without this earlier part, so SameRun needs to know how long
            // it is.
            var earlierRows = ReplayTests.AnalyticsRows(recorded).Count;
            var earlierLines = ReplayTests.LogLines(recorded).Count;

            var (code, err, output) = XvfbRun.ProgramWithOutput(TimeSpan.FromMinutes(3), "--monkey", "--seed", "5", "--max-seconds", "15", "--mute",
                "--data-dir", recorded, "--record", file);
            Assert.True(code == 0, err);
            // A clean run says so in one line, as the headless random player does.
            var summary = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith('{'));
            using (var line = System.Text.Json.JsonDocument.Parse(summary))
            {
                var said = line.RootElement;
                Assert.Equal(5, said.GetProperty("seed").GetInt32());
                Assert.True(said.GetProperty("frames").GetInt64() > 0, summary);
                Assert.True(said.GetProperty("rulesPerFrame").GetInt32() > 0, summary);
                // The run was limited to 15 seconds; the upper bound leaves one second over.
                Assert.InRange(said.GetProperty("gameSeconds").GetDouble(), 1, 16);
            }
            var text = File.ReadAllText(file);
            // The leading line break ties the match to the start of a line.
            Assert.Contains("\nfrom window\n", text);
            Assert.Contains("\nfile PlayerData.save ", text);
            Assert.Contains("\n  stick ", text);

            var (again, _, againErr) = ProgramRun.Once("--replay", file, "--data-dir", replayed);
            Assert.True(again == 0, againErr);
            ReplayTests.SameRun(recorded, replayed, earlierRows, earlierLines);
        }
        finally
        {
            File.Delete(file);
            foreach (var d in new[] { recorded, replayed }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }
}
