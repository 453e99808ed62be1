/*
 * Runs the game headless twice on one data folder and checks that each run opens its stretch of
 * the shared log with a line naming the game version, system, framework and renderer.
 */
using System.Runtime.InteropServices;
using Seafloor.Desktop.Hosting;
using Seafloor.Desktop.Tests.Cli;

namespace Seafloor.Desktop.Tests.Hosting;

public sealed class RunHeaderTests
{
    /// <summary>The log's lines without their times.</summary>
    internal static string[] Log(string folder) =>
        File.ReadAllLines(Path.Combine(folder, "seafloor.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    /// <summary>Checks a run's first log line names what ran and on what.</summary>
    internal static void NamesWhatRan(string header, string renderer)
    {
        Assert.StartsWith($"Seafloor {GameVersion.Text} on ", header);
        Assert.Contains(RuntimeInformation.OSDescription, header);
        Assert.Contains(RuntimeInformation.FrameworkDescription, header);
        Assert.Contains($"renderer {renderer}", header);
    }

    [Fact]
    public void Each_headless_run_begins_its_part_of_the_log_with_what_ran()
    {
        using var run = new ProgramRun();
        var (code, _, err) = run.Headless("--max-seconds", "1");
        Assert.True(code == 0, err);
        // The log is kept between runs, so the line count after the first run is the index of the
        // second run's first line: 12 lines so far would put its header at log[12].
        var first = Log(run.DataDir).Length;
        (code, _, err) = run.Headless("--max-seconds", "1");
        Assert.True(code == 0, err);

        var log = Log(run.DataDir);
        NamesWhatRan(log[0], RunDescription.Headless);
        NamesWhatRan(log[first], RunDescription.Headless);
        // Two headers for two runs: neither run may repeat its header further down.
        Assert.Equal(2, log.Count(l => l.StartsWith("Seafloor ", StringComparison.Ordinal)));
    }
}
