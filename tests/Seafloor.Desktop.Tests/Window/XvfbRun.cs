namespace Seafloor.Desktop.Tests.Window;

/// <summary>Runs the program under a virtual 1280×720 screen; <see cref="Path"/> says whether the virtual screen's tools are installed.</summary>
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

    /// <summary>Runs the game on a private virtual screen of its own, closed after.</summary>
    public static (int code, string stderr) Program(TimeSpan timeout, params string[] args)
    {
        var (code, stderr, _) = ProgramWithOutput(timeout, args);
        return (code, stderr);
    }

    /// <summary>As <see cref="Program"/>, with what the run wrote to its standard output too.</summary>
    public static (int code, string stderr, string stdout) ProgramWithOutput(TimeSpan timeout, params string[] args)
    {
        var program = System.IO.Path.Combine(AppContext.BaseDirectory, "seafloor.dll");
        using var screen = new VirtualScreen();
        return screen.Run(timeout, "dotnet", new[] { program }.Concat(args));
    }
}
