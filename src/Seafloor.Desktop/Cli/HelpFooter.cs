using System.CommandLine;
using System.CommandLine.Invocation;

namespace Seafloor.Desktop.Cli;

/// <summary>
/// What --help says after the options: where the game keeps its files on each system, the
/// environment it reads and what its exit codes mean. The build makes the manual page from
/// the same help, so both always agree.
/// </summary>
public sealed class HelpFooter(SynchronousCommandLineAction usage) : SynchronousCommandLineAction
{
    public const string Text = """
        Folders:
          Linux    $XDG_DATA_HOME/Seafloor, else ~/.local/share/Seafloor
          Windows  %APPDATA%\Seafloor
          macOS    ~/Library/Application Support/Seafloor
          The folder holds the save, preferences, the remote tuning's cache, the log
          (seafloor.log), the analytics store, replays and crash reports; --data-dir DIR
          keeps all of them in DIR instead.

        Environment:
          SEAFLOOR_REMOTE_CONFIG  Address of the remote tuning when --remote-config is not given
          XDG_DATA_HOME           Where the data folder goes on Linux (an absolute path)
          APPDATA                 Where the data folder goes on Windows
          DISPLAY                 The X display the window opens on (Linux)

        Exit codes:
          0    The run ended as asked
          1    The run failed: a file could not be read or written, the window could not
               open, a replay went another way, a rule broke under --monkey, or --levels were
               not reached within --max-seconds
          2    A bad option, or the data folder is in use by another copy of the game
          70   The game crashed; the crash report is in the data folder
          130  Stopped by SIGINT (Ctrl+C) without quitting within the grace time
          143  Stopped by SIGTERM without quitting within the grace time

        """;

    public override int Invoke(ParseResult parseResult)
    {
        var code = usage.Invoke(parseResult);
        if (parseResult.CommandResult.Command is RootCommand) parseResult.InvocationConfiguration.Output.Write(Text.ReplaceLineEndings("\n"));
        return code;
    }

    /// <summary>Puts the footer under the usage that <paramref name="root"/>'s --help prints.</summary>
    public static void AddTo(RootCommand root)
    {
        foreach (var help in root.Options.OfType<System.CommandLine.Help.HelpOption>())
            if (help.Action is SynchronousCommandLineAction usage) help.Action = new HelpFooter(usage);
    }
}
