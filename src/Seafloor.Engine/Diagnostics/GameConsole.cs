using Seafloor.Engine.Files;

namespace Seafloor.Engine.Diagnostics;

/// <summary>
/// The engine console: information, warning, error and exception entries, kept in memory for
/// tests, echoed to stderr on request and appended to seafloor.log in the state folder. The log
/// never grows past <see cref="DefaultMaxLogBytes"/>: a full one becomes seafloor.log.1 (the
/// older ones .2 and .3, the oldest dropped) and a new one is started. Safe to call from any thread.
/// </summary>
public sealed class GameConsole : IDisposable
{
    public const int MaxKeptEntries = 20_000;
    public const string LogFileName = "seafloor.log";
    /// <summary>How large one log file grows before it is rotated out.</summary>
    public const long DefaultMaxLogBytes = 1 << 20;
    /// <summary>How many rotated-out logs are kept beside the current one.</summary>
    public const int KeptOldLogs = 3;
    private readonly long _maxLogBytes;
    private long _logBytes;
    private readonly object _gate = new();
    private readonly List<ConsoleEntry> _entries = new();
    private readonly DataFolder _folder;
    private readonly bool _echo;
    private bool _writeFile;
    private AppendFile? _log;

    private readonly TextWriter? _stderr;
    private int _diskFullReported;
    // The run's first line, and the lines written before it could be known (held for the file only).
    private string? _header;
    private readonly DateTime _started = DateTime.UtcNow;
    private List<string>? _held;
    private int _folderLostReported;

    /// <param name="header">The run's first line in the log file: what runs, where (version, system, runtime, renderer).</param>
    /// <param name="holdForHeader">
    /// The log file waits for <see cref="StartRunLog"/> (a window's renderer is known only once it is
    /// open); until then its lines are kept, and closing writes them under <paramref name="header"/>.
    /// </param>
    /// <param name="maxLogBytes">How large the log file grows before it is rotated (a test's is small).</param>
    public GameConsole(DataFolder folder, bool echoToStderr, bool writeFile, TextWriter? stderr = null, string? header = null, bool holdForHeader = false,
        long maxLogBytes = DefaultMaxLogBytes)
    {
        _maxLogBytes = Math.Max(1, maxLogBytes);
        _stderr = stderr;
        _folder = folder;
        _echo = echoToStderr;
        _writeFile = writeFile;
        _header = header;
        if (holdForHeader) _held = new List<string>();
        else if (header is not null) lock (_gate) AppendLine(null);
    }

    /// <summary>The last <paramref name="count"/> entries as the log file has them (without their times).</summary>
    public IReadOnlyList<string> LastLines(int count)
    {
        lock (_gate)
            return _entries.Skip(Math.Max(0, _entries.Count - count)).Select(Format).ToArray();
    }

    /// <summary>Writes the run's first line to the log file, then the lines held for it.</summary>
    public void StartRunLog(string header)
    {
        lock (_gate)
        {
            _header = header;
            ReleaseHeld();
        }
    }

    private void ReleaseHeld()
    {
        if (_held is not { } held) return;
        _held = null;
        AppendLine(null);
        foreach (var line in held) AppendLine(line);
    }

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public event Action<ConsoleEntry>? EntryWritten;

    public IReadOnlyList<ConsoleEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public IEnumerable<string> Lines(ConsoleLevel? level = null) =>
        Entries.Where(e => level is null || e.Level == level).Select(e => e.Text);

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>
    /// True for a failure that means the disk holding the data folder is full. The first one of a
    /// run is one warning for every store at once; the caller says nothing more about it.
    /// </summary>
    private const string DiskFullWarning = "The disk holding the data folder is full: progress, preferences and the log are not kept until there is room again; play goes on";

    public bool ReportedAsDiskFull(Exception e)
    {
        if (!IsDiskFull(e)) return false;
        if (Interlocked.Exchange(ref _diskFullReported, 1) == 0)
            Warn(DiskFullWarning);
        return true;
    }

    /// <summary>
    /// True for a failure every store shares, said once for all of them: a full disk (see
    /// <see cref="ReportedAsDiskFull"/>) or a data folder deleted or moved away while the game
    /// ran. The caller says nothing more about it.
    /// </summary>
    public bool ReportedForAllStores(Exception e)
    {
        if (FolderLost(e) is { } lost)
        {
            if (Interlocked.Exchange(ref _folderLostReported, 1) == 0)
            {
                Error(lost.Message);
                // The log lived in that folder: the line goes where the player can see it too.
                if (!_echo) (_stderr ?? System.Console.Error).WriteLine(Format(new ConsoleEntry(ConsoleLevel.Error, lost.Message, null)));
            }
            return true;
        }
        return ReportedAsDiskFull(e);
    }

    private static DataFolderLostException? FolderLost(Exception? e) =>
        e switch
        {
            null => null,
            DataFolderLostException lost => lost,
            _ => FolderLost(e.InnerException),
        };

    public static bool IsDiskFull(Exception e) =>
        e.HResult == 28 || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) || (e.InnerException is { } inner && IsDiskFull(inner));

    public void Log(string text, object? context = null) => Write(ConsoleLevel.Info, text, context);
    public void Warn(string text, object? context = null) => Write(ConsoleLevel.Warning, text, context);
    public void Error(string text, object? context = null) => Write(ConsoleLevel.Error, text, context);
    public void Exception(Exception e, object? context = null) => Write(ConsoleLevel.Exception, e.ToString(), context);

    public void Write(ConsoleLevel level, string text, object? context = null)
    {
        // Lines quote what files and servers hold; no escape sequence in them may reach a terminal.
        // Line breaks stay (stack traces, indented data); a line quoting a file escapes those too.
        var entry = new ConsoleEntry(level, ConsoleText.Escape(text ?? string.Empty, keepLineBreaks: true), context);
        lock (_gate)
        {
            if (_entries.Count >= MaxKeptEntries) _entries.RemoveRange(0, MaxKeptEntries / 4);
            _entries.Add(entry);
            if (_echo) (_stderr ?? System.Console.Error).WriteLine(Format(entry));
            WriteToFile(entry);
        }
        EntryWritten?.Invoke(entry);
    }

    /// <summary>One level marker per line: a line that names its level itself (the game's "ERROR: ") gets no second one.</summary>
    internal static string Format(ConsoleEntry e) => e.Level switch
    {
        ConsoleLevel.Info => e.Text,
        ConsoleLevel.Warning => Marked("warning: ", e.Text),
        ConsoleLevel.Error => Marked("error: ", e.Text),
        _ => Marked("exception: ", e.Text),
    };

    private static string Marked(string marker, string text) =>
        text.StartsWith(marker, StringComparison.OrdinalIgnoreCase) ? text : marker + text;

    private void WriteToFile(ConsoleEntry entry)
    {
        if (!_writeFile) return;
        var line = $"{DateTime.UtcNow:O} {Format(entry)}";
        if (_held is { } held)
        {
            if (held.Count < MaxKeptEntries) held.Add(line);
            return;
        }
        AppendLine(line);
    }

    /// <summary>Appends a line to the log file (null: only opens it), the run's first line first.</summary>
    private void AppendLine(string? line)
    {
        if (!_writeFile) return;
        // A folder that cannot be written was announced at start; the log then stays in memory.
        if (!_folder.IsWritable)
        {
            _writeFile = false;
            return;
        }
        try
        {
            // O_APPEND: every line goes to the end as it is then, even with another writer.
            if (_log is null)
            {
                var path = _folder.FilePath(LogFileName);
                if (SizeOf(path) >= _maxLogBytes) Rotate(path);
                _log = SafeFile.OpenAppend(path);
                _logBytes = SizeOf(path);
                if (_header is { } header) Append(System.Text.Encoding.UTF8.GetBytes($"{_started:O} {ConsoleText.Escape(header)}\n"));
            }
            if (line is null) return;
            var bytes = System.Text.Encoding.UTF8.GetBytes(line + "\n");
            if (_logBytes > 0 && _logBytes + bytes.Length > _maxLogBytes)
            {
                // Full: it becomes the newest old log, and the run goes on in a new one.
                _log.Dispose();
                _log = null;
                var path = _folder.FilePath(LogFileName);
                Rotate(path);
                _log = SafeFile.OpenAppend(path);
                _logBytes = SizeOf(path);
            }
            Append(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk, a pipe in the log's place: the game plays on and the log goes to
            // memory only. Said once, on stderr too, since the file cannot carry it.
            _writeFile = false;
            _log?.Dispose();
            _log = null;
            var full = IsDiskFull(e);
            if (full && Interlocked.Exchange(ref _diskFullReported, 1) == 1) return;
            var warning = new ConsoleEntry(ConsoleLevel.Warning,
                full ? DiskFullWarning : ConsoleText.Escape($"The log file cannot be written ({e.Message}); logging to memory only"), null);
            _entries.Add(warning);
            (_stderr ?? System.Console.Error).WriteLine(Format(warning));
        }
    }

    private void Append(byte[] bytes)
    {
        _log!.Write(bytes);
        _logBytes += bytes.Length;
    }

    private static long SizeOf(string path)
    {
        try
        {
            return SafeFile.KindOf(path) == FileKind.Regular ? new FileInfo(path).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // seafloor.log.2 -> .3, .1 -> .2, seafloor.log -> .1; what was .3 is gone. Each rename moves
    // the name itself: a link planted at one is moved or removed as the link, never followed.
    private static void Rotate(string path)
    {
        var oldest = $"{path}.{KeptOldLogs}";
        if (SafeFile.KindOf(oldest) is not FileKind.Missing and not FileKind.Folder) File.Delete(oldest);
        for (var n = KeptOldLogs - 1; n >= 0; n--)
        {
            var from = n == 0 ? path : $"{path}.{n}";
            var to = $"{path}.{n + 1}";
            if (SafeFile.KindOf(from) is FileKind.Missing or FileKind.Folder || SafeFile.KindOf(to) != FileKind.Missing) continue;
            File.Move(from, to, overwrite: false);
        }
        // An old name held by something that is not a log (a folder put there): the full log goes
        // rather than growing for ever.
        if (SafeFile.KindOf(path) == FileKind.Regular) File.Delete(path);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            ReleaseHeld();
            _log?.Dispose();
            _log = null;
        }
    }
}
