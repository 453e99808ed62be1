using System.Diagnostics;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Window;

/// <summary>A private X screen (its own display number) that a test drives with xdotool and closes after.</summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;
    private readonly string? _authorityFolder;

    /// <param name="cookie">
    /// The server admits only clients with its cookie, as under xvfb-run; it then reads its cookie
    /// file again at every reset, which makes a reset last long enough for a client to hit it.
    /// </param>
    /// <param name="reset">The server starts over whenever its last client leaves, as xvfb-run's does.</param>
    /// <param name="serverArgs">More of the server's options (-extension GLX: a display without GL).</param>
    public VirtualScreen(int width = 1280, int height = 720, bool cookie = false, bool reset = false, IEnumerable<string>? serverArgs = null)
    {
        // The server picks a free display number itself and says which on its output: two
        // screens started at once (here, in another test, by another program) never share one,
        // as they could when a number was picked beforehand and then claimed.
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        // Without -noreset the server starts over each time its last client leaves and turns away
        // whoever connects meanwhile: a tool run between two games (xdotool, a screenshot) could
        // find no display. The game itself copes with that (see WindowStartTests, which asks for it).
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        if (!reset) start.ArgumentList.Add("-noreset");
        var secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        if (cookie)
        {
            _authorityFolder = Directory.CreateTempSubdirectory("seafloor-screen-").FullName;
            Xauth(Path.Combine(_authorityFolder, "server"), ":0", secret);
            start.ArgumentList.Add("-auth");
            start.ArgumentList.Add(Path.Combine(_authorityFolder, "server"));
        }
        foreach (var a in serverArgs ?? []) start.ArgumentList.Add(a);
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
        if (_authorityFolder is null) return;
        Authority = Path.Combine(_authorityFolder, "clients");
        Xauth(Authority, Display, secret);
    }

    /// <summary>The clients' cookie file (XAUTHORITY) of a screen made with a cookie.</summary>
    public string? Authority { get; }

    private static void Xauth(string file, string display, string secret)
    {
        var start = new ProcessStartInfo("xauth") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-q", "-f", file, "add", display, ".", secret }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(20)) || p.ExitCode != 0) throw new InvalidOperationException("xauth could not write the screen's cookie");
    }

    /// <summary>Points a program at this screen.</summary>
    public void Admit(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Display;
        if (Authority is not null) start.Environment["XAUTHORITY"] = Authority;
    }

    /// <summary>Runs a program on this screen; its exit code and what it wrote to standard error and output.</summary>
    public (int Code, string Err, string Out) Run(TimeSpan timeout, string program, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        Admit(start);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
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

    /// <summary>The server's process, for a test that stops it answering (SIGSTOP) as a hung display would.</summary>
    public int ServerId => _server.Id;

    public static bool Available => Which("Xvfb") && Which("xdotool");

    /// <summary>Runs xdotool on this screen and returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        Admit(start);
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
        if (_authorityFolder is not null) Directory.Delete(_authorityFolder, recursive: true);
    }
}
