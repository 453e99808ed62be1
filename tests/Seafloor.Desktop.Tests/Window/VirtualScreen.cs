using System.Diagnostics;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>A private X screen (its own display number) that a test drives with xdotool and closes after.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    public VirtualScreen(int width = 1280, int height = 720)
    {
        // The server picks a free display number itself and says which on its output: two
        // screens started at once (here, in another test, by another program) never share one,
        // as they could when a number was picked beforehand and then claimed.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Without -noreset the server starts over each time its last client leaves and turns away
        // whoever connects meanwhile: the game, which looks for a display and then opens its
        // window, would now and then find none (a desktop's display never starts over like that).
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
        _server = Process.Start(start)!;
        _ = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(number.Result, out var display))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        _ = _server.StandardOutput.ReadToEndAsync();
        Display = ":" + display;
    }

    /// <summary>Runs a program on this screen; its exit code and what it wrote to standard error and output.</summary>
    public (int Code, string Err, string Out) Run(TimeSpan timeout, string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.Environment["DISPLAY"] = Display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {timeout}");
        }
        return (process.ExitCode, stderr.Result, stdout.Result);
    }

    public string Display { get; }

    public static bool Available => Which("Xvfb") && Which("xdotool");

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
