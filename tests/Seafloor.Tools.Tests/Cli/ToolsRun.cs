using Seafloor.Tools.Cli;

namespace Seafloor.Tools.Tests.Cli;

/// <summary>The operator program run in-process, as its command line would run it.</summary>
internal static class ToolsRun
{
    public static (int Code, string Out, string Err) Once(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ToolsCommandLine.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
