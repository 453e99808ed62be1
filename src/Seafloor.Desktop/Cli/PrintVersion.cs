using System.CommandLine;
using System.CommandLine.Invocation;
using Seafloor.Desktop.Hosting;

namespace Seafloor.Desktop.Cli;

/// <summary>
/// --version prints the game's own version, whichever program hosts the command line
/// (the parser's default asks the process's entry assembly, which is a test runner in the tests).
/// </summary>
internal sealed class PrintVersion(TextWriter stdout) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        stdout.WriteLine(GameVersion.Text);
        return 0;
    }
}
