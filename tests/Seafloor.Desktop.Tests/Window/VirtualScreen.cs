using System.Diagnostics;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>A private X screen (its own display number) that a test drives with xdotool and closes after.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public VirtualScreen(int width = 1280, int height = 720)
    {
        // Unusual numbers, away from what xvfb-run -a and people pick. A lock whose server is
        // gone (killed without a chance to clean up) frees its number, as the X server itself holds.
        var number = Enumerable.Range(0, 200).Select(i => 170 + (Environment.ProcessId + i) % 200)
            .First(Free);
        Display = ":" + number;
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Display, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _ = _server.StandardError.ReadToEndAsync();
        _ = _server.StandardOutput.ReadToEndAsync();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (_server.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException("Xvfb did not start on " + Display);
            _server.WaitForExit(20);
        }
    }

    public string Display { get; }

    public static bool Available => Which("Xvfb") && Which("xdotool");

    private static bool Free(int number)
    {
        var lockFile = $"/tmp/.X{number}-lock";
        var socket = $"/tmp/.X11-unix/X{number}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || pid <= 0 || Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Runs xdotool on this screen and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        return output.Result.Trim();
    }

    /// <summary>The game's window, waited for.</summary>
    public ulong GameWindow() => ulong.Parse(Xdotool("search", "--sync", "--name", "^Seafloor").Split('\n')[0]);

    private static bool Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Any(d => File.Exists(Path.Combine(d, name)));

    public void Dispose()
    {
        // Asked to stop, the server removes its lock and socket; killed outright it leaves them
        // behind, and after a few hundred runs no number is left for the next screen.
        if (!_server.HasExited) _ = GameProcess.Kill(_server.Id, GameProcess.SigTerm);
        if (!_server.WaitForExit(3000)) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}
