using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Seafloor.Engine.Core;
using Seafloor.Engine.Files;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// An exception that nothing caught, on any thread, leaves a report in the data folder
/// (crash-TIME.txt: what ran and on what, the exception, the log's last lines) and says where,
/// on stderr and, on Windows, where the game has no console, in a message box. The next start
/// says once that the last run ended unexpectedly and where its report is.
/// </summary>
public sealed partial class CrashReports : IDisposable
{
    public const int LogLines = 200;
    /// <summary>How many crash reports are kept: the newest; older ones go as a new one is written.</summary>
    public const int KeptReports = 10;
    /// <summary>The exit code of a run that ended on an exception nothing caught.</summary>
    public const int ExitCode = 70;
    // Names the report the next start has yet to mention; gone once it has.
    private const string UnreadMarker = "crash-unread";
    private const int MaxMarkerBytes = 4096;

    private readonly World _world;
    private readonly TextWriter _stderr;
    private int _reported;

    public CrashReports(World world, TextWriter stderr)
    {
        _world = world;
        _stderr = stderr;
        SayLastCrash();
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is not Exception exception) return;
        // Two threads failing at once: one report, the first.
        if (Interlocked.Exchange(ref _reported, 1) == 1) return;
        Report(exception);
        // The report holds the stack; the player gets the line above, not the runtime's dump.
        Environment.Exit(ExitCode);
    }

    /// <summary>Writes the report, says where it is, and keeps what the run had written; the path, or null where it could not be written.</summary>
    public string? Report(Exception exception)
    {
        string? path = null;
        try
        {
            _world.Console.Exception(exception);
            path = Write(exception);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotARegularFileException)
        {
        }
        var line = path is null
            ? "seafloor: the game stopped on an error it did not expect, and its report could not be written to the data folder"
            : $"seafloor: the game stopped on an error it did not expect; a report is in {path}";
        _stderr.WriteLine(line);
        _stderr.Flush();
        if (OperatingSystem.IsWindows()) _ = MessageBoxW(0, line["seafloor: ".Length..], "Seafloor", 0x10);
        // The save and the preferences still on their way to the disk get there.
        try
        {
            _world.Files.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
        _world.Console.Dispose();
        return path;
    }

    private string Write(Exception exception)
    {
        var run = _world.Services.Find<RunDescription>() ?? new RunDescription(_world.Headless);
        var now = DateTime.UtcNow;
        var text = new StringBuilder()
            .AppendLine("Seafloor crash report")
            .AppendLine(CultureInfo.InvariantCulture, $"time: {now:O}")
            .AppendLine(CultureInfo.InvariantCulture, $"version: {run.Version}")
            .AppendLine(CultureInfo.InvariantCulture, $"system: {run.System}")
            .AppendLine(CultureInfo.InvariantCulture, $"runtime: {run.Runtime}")
            .AppendLine(CultureInfo.InvariantCulture, $"renderer: {run.Renderer}")
            .AppendLine(CultureInfo.InvariantCulture, $"thread: {Thread.CurrentThread.Name ?? "unnamed"} ({Environment.CurrentManagedThreadId})")
            .AppendLine()
            .AppendLine("exception:")
            .AppendLine(exception.ToString())
            .AppendLine()
            .AppendLine(CultureInfo.InvariantCulture, $"last {LogLines} log lines:");
        foreach (var line in _world.Console.LastLines(LogLines)) text.AppendLine(line);
        var folder = _world.Folders.State;
        var name = $"crash-{now:yyyyMMdd-HHmmss}.txt";
        for (var n = 2; File.Exists(folder.FilePath(name)); n++) name = $"crash-{now:yyyyMMdd-HHmmss}-{n}.txt";
        var path = folder.FilePath(name);
        SafeFile.WriteAllText(path, text.ToString());
        SafeFile.WriteAllText(folder.FilePath(UnreadMarker), name);
        OldFiles.KeepNewest(folder.Path, n => ReportName().IsMatch(n), KeptReports);
        return path;
    }

    /// <summary>Once after a run that crashed: where its report is.</summary>
    private void SayLastCrash()
    {
        var folder = _world.Folders.State;
        if (!folder.IsWritable) return;
        var marker = folder.FilePath(UnreadMarker);
        string name;
        try
        {
            name = Encoding.UTF8.GetString(SafeFile.ReadBounded(marker, MaxMarkerBytes)).Trim();
            File.Delete(marker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotARegularFileException)
        {
            return;
        }
        // The marker is only ever a report's own name; anything else in it is not repeated.
        if (!ReportName().IsMatch(name)) return;
        var line = $"The last run ended unexpectedly; its report is in {folder.FilePath(name)}";
        _world.Console.Warn(line);
        _stderr.WriteLine($"seafloor: {line}");
    }

    [GeneratedRegex(@"^crash-\d{8}-\d{6}(-\d+)?\.txt$", RegexOptions.CultureInvariant)]
    private static partial Regex ReportName();

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint window, string text, string caption, uint type);

    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
}
