/*
 * Runs the program headless with the bot playing and checks what a caller sees: the exit code, the
 * JSON summary on stdout, the error line and the saved preferences. Exit code 0 means the
 * requested levels were played, 1 that the time limit came first, and 2 that the options were
 * refused.
 */
using System.Text.Json;
using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Tests.Cli;

public sealed class AutoplayRunTests
{
    [Fact]
    public void An_autoplay_run_plays_its_levels_reports_them_and_counts_the_launch_at_quit()
    {
        // A new folder holds no saved progress, so the level index and launch counter below depend
        // on this run alone.
        var folder = ProgramRun.NewFolder();
        var (code, stdout, stderr) = ProgramRun.Once("--headless", "--autoplay", "--levels", "3", "--seed", "4", "--data-dir", folder, "--max-seconds", "900");

        Assert.True(code == 0, stderr);
        using var summary = JsonDocument.Parse(stdout);
        var root = summary.RootElement;
        Assert.Equal(3, root.GetProperty("levelsLeft").GetInt32());
        Assert.Equal(3, root.GetProperty("levelsCompleted").GetInt32());
        Assert.Equal(3, root.GetProperty("levelIndex").GetInt32());
        Assert.True(root.GetProperty("coins").GetInt32() >= 30);
        // Staying under the limit shows that the run ended because its levels were done, not
        // because time ran out.
        Assert.True(root.GetProperty("gameSeconds").GetDouble() < 900);

        using var preferences = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        // One launch in a new folder leaves the counter at 2, not 1.
        Assert.Equal(2, preferences.RootElement.GetProperty("NumberOfTimesPlayerStartsTheGame").GetInt32());
    }

    [Fact]
    public void Levels_not_reached_within_the_time_limit_is_a_failure_with_one_line()
    {
        var (code, stdout, stderr) = ProgramRun.Once("--headless", "--autoplay", "--levels", "5", "--seed", "4", "--data-dir", ProgramRun.NewFolder(), "--max-seconds", "5");
        Assert.Equal(1, code);
        // The summary is still printed when the run fails, and it shows the full limit as used.
        Assert.Contains("\"gameSeconds\":5", stdout);
        Assert.StartsWith("seafloor: 5 levels were not reached within 5 seconds", stderr);
    }

    /// <summary>
    /// The cases are --levels without --autoplay, a count of zero and a count that is not a number.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--levels", "3")]
    [InlineData("--headless", "--autoplay", "--levels", "0")]
    [InlineData("--headless", "--autoplay", "--levels", "many")]
    public void Bad_autoplay_options_give_one_clear_line_and_exit_code_2(params string[] args)
    {
        var (code, stdout, stderr) = ProgramRun.Once(args);
        Assert.Equal(2, code);
        Assert.StartsWith("seafloor: ", stderr);
        Assert.Contains("--levels", stderr);
        // With no summary on stdout, the options must have been refused before a run was reported.
        Assert.Equal(string.Empty, stdout);
    }
}
