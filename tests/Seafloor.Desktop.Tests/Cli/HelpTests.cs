/*
 * Checks the help text against what the program uses: its sections and their order, the folders
 * for each platform, the environment variable and the exit codes. The Help helper runs the command
 * line in-process, requires exit code 0 and returns standard output. Names and codes that have
 * constants are taken from them, so changing one without the help text fails here.
 */
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;

namespace Seafloor.Desktop.Tests.Cli;

public sealed class HelpTests
{
    private static string Help(params string[] args)
    {
        var stdout = new StringWriter();
        var code = CommandLine.Run(args, stdout, new StringWriter());
        Assert.Equal(0, code);
        return stdout.ToString();
    }

    [Fact]
    public void Help_names_the_folders_the_environment_and_the_exit_codes_the_program_uses()
    {
        var help = Help("--help");
        // After the options, in the sections the manual page is made from.
        var options = help.IndexOf("\nOptions:\n", StringComparison.Ordinal);
        var folders = help.IndexOf("\nFolders:\n", StringComparison.Ordinal);
        var environment = help.IndexOf("\nEnvironment:\n", StringComparison.Ordinal);
        var exits = help.IndexOf("\nExit codes:\n", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing heading, so this chain fails for an absent section as
        // well as for a misplaced one, and the whole help text is shown.
        Assert.True(options > 0 && folders > options && environment > folders && exits > environment, help);

        Assert.Contains("$XDG_DATA_HOME/Seafloor, else ~/.local/share/Seafloor", help);
        Assert.Contains("preferences: $XDG_CONFIG_HOME/seafloor, else ~/.config/seafloor", help);
        Assert.Contains("cache: $XDG_CACHE_HOME/seafloor, else ~/.cache/seafloor", help);
        Assert.Contains("$XDG_STATE_HOME/seafloor, else ~/.local/state/seafloor", help);
        Assert.Contains(@"%APPDATA%\Seafloor", help);
        Assert.Contains(@"%LOCALAPPDATA%\Seafloor", help);
        Assert.Contains("~/Library/Application Support/Seafloor", help);
        Assert.Contains($"  {RemoteConfigAddress.EnvironmentVariable}  ", help);
        // The codes the program really returns, by their own constants.
        var codes = help[exits..].Split('\n').Select(l => l.Trim().Split(' ')[0]).Where(w => w.All(char.IsAsciiDigit) && w.Length > 0).ToList();
        // The codes are the first words made only of digits on the lines from the heading on.
        // Blank lines would pass the digit test, hence the length check. Order counts: a new exit
        // code must be added at the same place in both lists.
        Assert.Equal(["0", "1", $"{CommandLine.UsageError}", $"{CrashReports.ExitCode}", "130", "143"], codes);
    }

    [Fact]
    public void A_subcommand_s_help_is_its_own_usage_without_the_footer()
    {
        var help = Help("report", "--help");
        Assert.DoesNotContain("Exit codes:", help);
    }
}
