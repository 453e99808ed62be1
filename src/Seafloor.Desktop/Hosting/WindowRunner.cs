using Seafloor.Desktop.Cli;

namespace Seafloor.Desktop.Hosting;

/// <summary>The game in a window.</summary>
public static class WindowRunner
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        stderr.WriteLine("seafloor: the window is not available in this build yet; run with --headless");
        return 1;
    }
}
