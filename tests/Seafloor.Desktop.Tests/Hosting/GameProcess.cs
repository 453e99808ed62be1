using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Seafloor.Game.State;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>The program as its own process on a data folder of its own, optionally on a virtual screen.</summary>
internal sealed partial class GameProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;

    private readonly Process _process;
    /// <summary>
    /// Reading begins at once because a child that fills an unread pipe would block and never exit.
    /// </summary>
    private readonly Task<string> _stderr;
    private readonly Task<string> _stdout;

    /// <summary>Started as a shell starts a background job, with Ctrl+C ignored, whatever this test run was started from.</summary>
    public GameProcess(string dataDir, string? display, params string[] args)
        : this(ignoreInterrupt: true, dataDir, display, args)
    {
    }

    /// <param name="ignoreInterrupt">
    /// Whether the game starts with Ctrl+C ignored, as a shell's background job does and a
    /// player's launcher may, or as this test run has it: Ctrl+C must quit the game in order either way.
    /// </param>
    public GameProcess(bool ignoreInterrupt, string dataDir, string? display, params string[] args)
    {
        DataDir = dataDir;
        var start = new ProcessStartInfo("sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The shell becomes the game, with Ctrl+C ignored first when asked.
        var script = (ignoreInterrupt ? "trap '' INT; " : "") + "exec \"$@\"";
        foreach (var a in (string[])["-c", script, "sh", "dotnet"]) start.ArgumentList.Add(a);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "seafloor.dll"));
        foreach (var a in (string[])["--data-dir", dataDir, .. args]) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        _process = Process.Start(start)!;
        _stderr = _process.StandardError.ReadToEndAsync();
        _stdout = _process.StandardOutput.ReadToEndAsync();
    }

    public string DataDir { get; }
    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>The launch count in the preferences, or null while the game has not counted yet.</summary>
    public int? LaunchCount()
    {
        var path = Path.Combine(DataDir, "preferences.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.TryGetProperty(GameManager.LaunchCountKey, out var v) && v.TryGetInt32(out var n) ? n : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // A file that is missing, locked or only half written reads as "not counted yet", so
            // the caller can simply ask again.
            return null;
        }
    }

    /// <summary>Waits until the game scene has counted this launch (its first frame ran).</summary>
    public void WaitUntilCounted(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (LaunchCount() is null)
        {
            if (_process.HasExited) throw new InvalidOperationException("the game ended before it counted its launch: " + _stderr.Result);
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the game never counted its launch");
            // Serves as the pause between polls, and returns early if the process ends.
            _process.WaitForExit(50);
        }
    }

    public void Signal(int signal)
    {
        if (Kill(_process.Id, signal) != 0) throw new InvalidOperationException($"signal {signal} could not be sent");
    }

    public (int Code, string Out, string Err) WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeout}");
        }
        // Each `Result` blocks until its stream closes, so the text is complete even if the
        // process exited first.
        return (_process.ExitCode, _stdout.Result, _stderr.Result);
    }

    /// <summary>
    /// Returns 0 on success, which `Signal` checks.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    internal static partial int Kill(int pid, int signal);

    public void Dispose()
    {
        // The process must go first, or it could still write into the folder being deleted.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
