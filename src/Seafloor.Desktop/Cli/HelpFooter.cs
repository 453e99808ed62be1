/*
 * Adds a fixed block of text to what --help prints for the root command, by wrapping the action
 * that already prints the usage. AddTo swaps the help option's action for a HelpFooter holding the
 * old one; when help is asked for, Invoke runs the old action and then writes the text. AddTo
 * captures the action present at the time of the call, so an action set on the option afterwards
 * replaces the footer as well.
 */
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
    /// <summary>
    /// Nothing ties this text to the code, so a changed exit code (such as CrashReports.ExitCode,
    /// 70) or variable name (RemoteConfigAddress.EnvironmentVariable) must be changed here by hand.
    /// The closing quotes set the left margin that is cut from each line, and the blank line before
    /// them makes the text end with a line break.
    /// </summary>
    public const string Text = """
        Folders:
          Linux    the save: $XDG_DATA_HOME/Seafloor, else ~/.local/share/Seafloor;
                   preferences: $XDG_CONFIG_HOME/seafloor, else ~/.config/seafloor;
                   the remote tuning's cache: $XDG_CACHE_HOME/seafloor, else ~/.cache/seafloor;
                   the log (seafloor.log), the analytics store, replays and crash reports:
                   $XDG_STATE_HOME/seafloor, else ~/.local/state/seafloor
          Windows  the save and preferences: %APPDATA%\Seafloor; the log, the analytics
                   store, replays and crash reports: %LOCALAPPDATA%\Seafloor; the cache:
                   %LOCALAPPDATA%\Seafloor\Cache
          macOS    all of them: ~/Library/Application Support/Seafloor
          --data-dir DIR keeps all of them in DIR instead. The files an earlier version
          kept in the data folder move to their own folders at the first start.

        Environment:
          SEAFLOOR_REMOTE_CONFIG  Address of the remote tuning when --remote-config is not given
          XDG_*_HOME              Where the folders above go on Linux: XDG_DATA_HOME,
                                  XDG_CONFIG_HOME, XDG_CACHE_HOME and XDG_STATE_HOME
                                  (absolute paths; any other value is ignored)
          APPDATA, LOCALAPPDATA   Where the folders above go on Windows
          DISPLAY                 The X display the window opens on (Linux)

        Exit codes:
          0    The run ended as asked
          1    The run failed: a file could not be read or written, the window could not
               open, a replay went another way, a rule broke under --monkey, or --levels were
               not reached within --max-seconds
          2    A bad option, or one of the folders is in use by another copy of the game
          70   The game crashed; the crash report is in the state folder
          130  Stopped by SIGINT (Ctrl+C) without quitting within the grace time
          143  Stopped by SIGTERM without quitting within the grace time

        """;

    public override int Invoke(ParseResult parseResult)
    {
        var code = usage.Invoke(parseResult);
        // The root's help option also answers for subcommands, so the command is checked to keep
        // the footer off their help. The literal carries the line endings of the source file;
        // replacing them gives the same output wherever it was built.
        if (parseResult.CommandResult.Command is RootCommand) parseResult.InvocationConfiguration.Output.Write(Text.ReplaceLineEndings("\n"));
        return code;
    }

    /// <summary>Puts the footer under the usage that <paramref name="root"/>'s --help prints.</summary>
    public static void AddTo(RootCommand root)
    {
        // A HelpFooter is itself a synchronous action, so calling this twice on one root would
        // wrap it again and print the text twice.
        foreach (var help in root.Options.OfType<System.CommandLine.Help.HelpOption>())
            if (help.Action is SynchronousCommandLineAction usage) help.Action = new HelpFooter(usage);
    }
}
