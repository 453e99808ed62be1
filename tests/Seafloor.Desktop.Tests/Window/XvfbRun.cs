using System.Diagnostics;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>Runs the program under a virtual 1280×720 screen.</summary>
public static class XvfbRun
{
    public static string? Path { get; } = Find();

    private static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static (int code, string stderr) Program(TimeSpan timeout, params string[] args)
    {
        var program = System.IO.Path.Combine(AppContext.BaseDirectory, "seafloor.dll");
        var start = new ProcessStartInfo(Path!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = System.IO.Path.GetTempPath(),
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", program }.Concat(args)) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the program did not finish within {timeout}");
        }
        return (process.ExitCode, stderr.Result);
    }
}
