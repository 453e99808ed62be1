using System.Diagnostics;

namespace Seafloor.Bench.Harness;

/// <summary>Starts the program under measurement with its output captured.</summary>
internal static class ProgramProcess
{
    /// <summary>A built .dll runs through dotnet; anything else is started as an executable.</summary>
    public static Process Start(string program, IEnumerable<string> arguments)
    {
        var start = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)
            ? new ProcessStartInfo("dotnet") { ArgumentList = { program } }
            : new ProcessStartInfo(program);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        return Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
    }
}
