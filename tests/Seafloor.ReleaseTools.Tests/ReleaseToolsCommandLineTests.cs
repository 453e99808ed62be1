/*
 * Runs the command line in-process with arguments it must refuse, and checks the exit code, the
 * program's name at the start of the message and that no stack trace is printed.
 */
using Seafloor.ReleaseTools.Cli;

namespace Seafloor.ReleaseTools.Tests;

public sealed class ReleaseToolsCommandLineTests
{
    [Theory]
    [InlineData("check-archive ARCHIVE --target mac")]
    [InlineData("check-archive ARCHIVE --target linux-x64 --program seafloor-editor")]
    [InlineData("check-archive --target linux-x64")]
    [InlineData("icons")]
    [InlineData("post-build --target ios --output .")]
    [InlineData("")]
    public void Bad_usage_names_the_problem_and_exits_with_two(string commandLine)
    {
        var stderr = new StringWriter();
        // Empty parts are dropped, so the empty case runs with no arguments at all.
        var args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(ReleaseToolsCommandLine.UsageError, ReleaseToolsCommandLine.Run(args, new StringWriter(), stderr));

        Assert.StartsWith("seafloor-releasetools: ", stderr.ToString());
        Assert.DoesNotContain("   at ", stderr.ToString());
    }
}
