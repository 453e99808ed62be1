/*
 * Runs the program with --version and ties its output to GameVersion.Text, and that in turn to the
 * Version element in Directory.Build.props.
 */
using System.Text.RegularExpressions;
using Seafloor.Desktop.Hosting;
using Seafloor.TestKit;

namespace Seafloor.Desktop.Tests.Cli;

public class VersionTests
{
    [Fact]
    public void The_version_option_prints_the_version_the_build_sets_in_one_place()
    {
        var (code, stdout, stderr) = ProgramRun.Once("--version");

        Assert.Equal(0, code);
        Assert.Equal(string.Empty, stderr);
        Assert.Equal(GameVersion.Text, stdout.Trim());
        Assert.Equal(BuildVersion(), GameVersion.Text);
    }

    private static string BuildVersion()
    {
        var props = File.ReadAllText(Path.Combine(RepositoryRoot.Path, "Directory.Build.props"));
        // Without a Version element the group's value is an empty string, which cannot equal a
        // real version.
        return Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
    }
}
