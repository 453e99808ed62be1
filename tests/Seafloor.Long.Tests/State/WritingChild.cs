using System.Diagnostics;
using System.Globalization;

namespace Seafloor.Long.Tests.State;

/// <summary>
/// The save-loop program run as a child process that writes into a data folder in a loop and
/// announces each finished write on its output; tests kill it at unplanned moments.
/// </summary>
internal static class WritingChild
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Starts the child in <paramref name="mode"/>, lets it announce <paramref name="announcements"/>
    /// writes, kills it while it goes on writing, and returns the last write it announced.
    /// </summary>
    public static async Task<int> RunAndKill(string dataFolder, string? mode, int announcements)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(AssemblyPath());
        start.ArgumentList.Add(dataFolder);
        if (mode is not null) start.ArgumentList.Add(mode);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the writing loop did not start");
        var last = -1;
        for (var seen = 0; seen < announcements; seen++)
        {
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(Patience);
            if (line is null) Assert.Fail($"the writing loop ended by itself: {await child.StandardError.ReadToEndAsync()}");
            last = int.Parse(line, CultureInfo.InvariantCulture);
        }
        child.Kill();
        await child.WaitForExitAsync().WaitAsync(Patience);
        return last;
    }

    // The child is built beside this assembly: same layout, its own project name in place of ours.
    public static string AssemblyPath()
    {
        var parts = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar).Split(Path.DirectorySeparatorChar);
        var ours = Array.LastIndexOf(parts, "Seafloor.Long.Tests");
        Assert.True(ours >= 0, $"cannot place the save loop relative to {AppContext.BaseDirectory}");
        parts[ours] = "Seafloor.SaveLoop";
        var path = Path.Combine(string.Join(Path.DirectorySeparatorChar, parts), "Seafloor.SaveLoop.dll");
        Assert.True(File.Exists(path), $"the save loop is not built at {path}");
        return path;
    }
}
