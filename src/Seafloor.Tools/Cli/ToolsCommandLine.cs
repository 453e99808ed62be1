using System.CommandLine;
using Seafloor.Tools.Config;
using Seafloor.Tools.Export;
using Seafloor.Tools.Reports;

namespace Seafloor.Tools.Cli;

/// <summary>
/// <c>seafloor-tools</c>: what an operator of the game runs, kept out of the player's download.
/// A usage problem is one line and exit 2; a failure of the work itself is one line and exit 1.
/// </summary>
public static class ToolsCommandLine
{
    public const string Name = "seafloor-tools";
    public const int Failure = 1;
    public const int UsageError = 2;

    /// <summary>The line after a usage problem, instead of the whole usage.</summary>
    public const string SeeHelp = Name + ": see --help";

    public static int Run(string[] args, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;
        var root = Build(stdout, stderr);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            var more = result.Errors.Count > 1 ? $" (and {result.Errors.Count - 1} more)" : "";
            stderr.WriteLine($"{Name}: {result.Errors[0].Message.ReplaceLineEndings(" ").TrimEnd('.')}{more}");
            stderr.WriteLine(SeeHelp);
            return UsageError;
        }
        try
        {
            return result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{Name}: {e.Message}");
            return Failure;
        }
    }

    private static RootCommand Build(TextWriter stdout, TextWriter stderr)
    {
        var root = new RootCommand("Seafloor's operator tools: the analytics report and export, and checks of remote tuning.");
        foreach (var version in root.Options.OfType<VersionOption>()) version.Action = new PrintVersion(stdout);
        root.Subcommands.Add(ReportCommand.Build(stdout, stderr));
        root.Subcommands.Add(ConfigCheckCommand.Build(stdout, stderr));
        root.Subcommands.Add(ExportCommand.Build(stdout, stderr));
        return root;
    }

    /// <summary>Checks an option naming a folder: given, not blank, and not a file.</summary>
    public static void FolderOption(Option<string?> option) => option.Validators.Add(r =>
    {
        var value = r.GetValueOrDefault<string?>();
        if (value is not null && value.Trim().Length == 0) r.AddError($"{option.Name} needs a folder path");
        else if (value is not null && File.Exists(value)) r.AddError($"{option.Name} {value} is a file, not a folder");
    });
}
