using System.CommandLine;
using System.CommandLine.Invocation;

namespace Seafloor.Tools.Cli;

/// <summary>--version prints the tools' own version, also when a test runner hosts the command line.</summary>
internal sealed class PrintVersion(TextWriter stdout) : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        stdout.WriteLine(ToolsVersion.Text);
        return 0;
    }
}
