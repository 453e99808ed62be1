/*
 * Pins what the command line prints and returns for bad options, for commands that moved to
 * another program, and for the ways a number of seconds may be written. The private Run helper
 * calls CommandLine.Run in this process with fresh writers and returns both texts with the exit
 * code, so the tests compare whole outputs.
 */
using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Tests.Cli;

public sealed class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // A bad option is one line naming the problem, then the pointer to --help, and exit 2: never the whole usage.
    [Theory]
    [InlineData("--max-seconds 1,5", "--max-seconds expects a number with a point for fractions (1.5), not '1,5'")]
    [InlineData("--max-seconds 1.5.2", "--max-seconds expects a number, not '1.5.2'")]
    [InlineData("--screenshot-at 2,5", "--screenshot-at expects a number with a point for fractions (1.5), not '2,5'")]
    [InlineData("--seed 1,000", "--seed expects a whole number, not '1,000'")]
    [InlineData("--levels ten", "--levels expects a whole number, not 'ten'")]
    [InlineData("--width 1e3", "--width expects a whole number, not '1e3'")]
    [InlineData("--bogus", "Unrecognized command or argument '--bogus'")]
    public void A_bad_option_is_one_line_then_see_help(string args, string problem)
    {
        // Splitting at spaces turns "--max-seconds 1,5" into an option and its value, so no
        // argument in the cases above can itself contain a space.
        var (code, output, errors) = Run(args.Split(' '));

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Equal("", output);
        // Line endings are made alike and empty lines dropped before comparing, so the list must
        // be exactly two lines on any platform.
        Assert.Equal([$"seafloor: {problem}", CommandLine.SeeHelp], errors.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    // The operator commands left the game's program: whatever follows them, one line says where they went.
    [Theory]
    [InlineData("report", "report")]
    [InlineData("report --data-dir /tmp/x --png /tmp/x.png", "report")]
    [InlineData("report --format csv", "report")]
    [InlineData("config check tuning.json", "config check")]
    [InlineData("config check --json https://example.org/c", "config check")]
    [InlineData("config", "config check")]
    public void The_operator_commands_point_at_the_operator_program(string args, string command)
    {
        var (code, output, errors) = Run(args.Split(' '));

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Equal("", output);
        // The whole error text is compared, so the usual pointer to --help must not follow this
        // line.
        Assert.Equal($"seafloor: {command} is an operator tool now: run seafloor-tools {command} (it comes in the seafloor-tools archive)", errors.Trim());
    }

    [Fact]
    public void Several_bad_options_are_still_one_line()
    {
        // Two values are bad here, 1,5 and x: one is described and the other only counted, hence
        // "(and 1 more)".
        var (code, _, errors) = Run("--max-seconds", "1,5", "--seed", "x");

        Assert.Equal(CommandLine.UsageError, code);
        var lines = errors.ReplaceLineEndings("\n").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("(and 1 more)", lines[0]);
        Assert.Equal(CommandLine.SeeHelp, lines[1]);
    }

    // The program runs in the invariant culture; a point is the one decimal mark.
    [Theory]
    [InlineData("1.5", "1.5")]
    [InlineData("2", "2")]
    [InlineData("1e1", "10")]
    [InlineData("+0.25", "0.25")]
    public void Seconds_are_read_as_written(string value, string seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", "cli-" + Guid.NewGuid().ToString("N"));
        // The limit comes back as the run's game time in the summary, which shows how it was
        // parsed: 1e1 is accepted here and ends the run at 10, although --width refuses 1e3
        // because it takes whole numbers.
        var (code, output, _) = Run("--headless", "--max-seconds", value, "--seed", "1", "--data-dir", folder);

        Assert.Equal(0, code);
        Assert.Contains($"\"gameSeconds\":{seconds}", output);
    }
}
