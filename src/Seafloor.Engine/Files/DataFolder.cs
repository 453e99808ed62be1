namespace Seafloor.Engine.Files;

/// <summary>
/// The per-user folder for saves, preferences, caches and the log: on Linux $XDG_DATA_HOME/Seafloor,
/// else ~/.local/share/Seafloor; on Windows %APPDATA%\Seafloor; on macOS
/// ~/Library/Application Support/Seafloor; unless overridden. Created on first use.
/// </summary>
public sealed partial class DataFolder
{
    private readonly string _path;
    private bool _created;
    private bool? _writable;
    private DataFolderLock? _lock;

    public DataFolder(string? overridePath = null, string called = "data folder")
    {
        _path = System.IO.Path.GetFullPath(overridePath ?? DefaultPath());
        Called = called;
    }

    /// <summary>What the folder is called in a player's message ("data folder", "state folder", ...).</summary>
    public string Called { get; }

    public static string DefaultPath() => DefaultPath(
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux",
        Environment.GetEnvironmentVariable,
        GameFolders.Home(),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>
    /// Where each system keeps a program's own files for its user: the roaming application data
    /// on Windows, Application Support on macOS, $XDG_DATA_HOME (an absolute one) or
    /// ~/.local/share elsewhere.
    /// </summary>
    public static string DefaultPath(string system, Func<string, string?> environment, string home, string applicationData)
    {
        if (system == "windows" && System.IO.Path.IsPathRooted(applicationData))
            return System.IO.Path.Combine(applicationData, "Seafloor");
        if (system == "macos")
            return System.IO.Path.Combine(home, "Library", "Application Support", "Seafloor");
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "Seafloor");
        return System.IO.Path.Combine(home, ".local", "share", "Seafloor");
    }

    /// <summary>
    /// What stands at <paramref name="path"/> in a folder's place, in words ("is a file, not a
    /// folder"); null when it is a folder, a link to one, or nothing yet. A link to a place that
    /// is gone, or that this user may not enter (another user's folder), is named as a link.
    /// </summary>
    public static string? NotAFolder(string path)
    {
        if (SafeFile.KindOf(path) == FileKind.Link && !Directory.Exists(path)) return "is a link that leads to no folder this user can open";
        return File.Exists(path) ? "is a file, not a folder" : null;
    }

    /// <summary>The folder's path, creating the folder the first time it is asked for.</summary>
    public string Path
    {
        get
        {
            if (!_created)
            {
                if (NotAFolder(_path) is { } what) throw new IOException($"{Capitalised(Called)} {_path} {what}");
                try
                {
                    Directory.CreateDirectory(_path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The runtime's own words call a missing parent a missing "file": say what the player asked for.
                    var why = e switch
                    {
                        UnauthorizedAccessException => "permission denied",
                        DirectoryNotFoundException or FileNotFoundException => "its parent folder cannot hold it",
                        // Its own words repeat the whole path, which the line already names.
                        PathTooLongException => "its path is too long",
                        _ => e.Message,
                    };
                    throw new IOException($"{Capitalised(Called)} {_path} cannot be created: {why}", e);
                }
                _created = true;
            }
            return _path;
        }
    }

    /// <summary>
    /// Whether files can be made in the folder, found by making one (permission bits alone do
    /// not say it: a read-only mount, or a root user). Asked once; a missing folder that cannot
    /// be created counts as not writable.
    /// </summary>
    public bool IsWritable => _writable ??= ProbeWritable();

    private bool ProbeWritable()
    {
        try
        {
            var probe = System.IO.Path.Combine(Path, $".write-check.{Environment.ProcessId}.{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Takes the folder's lock for this process (see <see cref="DataFolderLock"/>).</summary>
    /// <exception cref="DataFolderInUseException">Another copy holds it.</exception>
    public DataFolderLock TakeLock() => _lock = DataFolderLock.Take(Path, Called);

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>
    /// Before a write into the folder: throws when the folder this copy locked is no longer at
    /// its path (deleted, or moved away with another folder perhaps made in its place). Files
    /// outside the folder, and a folder never locked, pass.
    /// </summary>
    /// <exception cref="DataFolderLostException">The folder is gone from its path.</exception>
    public void RequireStillHere(string file)
    {
        if (_lock is null || !IsInside(file)) return;
        if (_lock.Lost(_path) is { } lost) throw lost;
    }

    private bool IsInside(string file)
    {
        var full = System.IO.Path.GetFullPath(file);
        return full.StartsWith(_path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? _path : _path + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>
    /// Removes what writes stopped mid-way left behind: the temp files of the atomic replace
    /// (".NAME.PID-RANDOM.tmp") and of the write check, of processes no longer running. Only
    /// with the folder's lock held: it proves no other copy is writing here. Returns how many.
    /// </summary>
    public int RemoveLeftoverTempFiles()
    {
        if (_lock is not { Held: true } || !UnixFiles.Available) return 0;
        var removed = 0;
        IEnumerable<string> names;
        try
        {
            names = Directory.EnumerateFiles(_path, ".*").Select(System.IO.Path.GetFileName).OfType<string>().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        foreach (var name in names)
        {
            if (LeftoverOwner(name) is not { } pid) continue;
            if (pid != Environment.ProcessId && UnixFiles.IsRunning(pid)) continue;
            var file = System.IO.Path.Combine(_path, name);
            // Only a plain file of that name: a link planted there is not followed, and not ours.
            if (SafeFile.KindOf(file) != FileKind.Regular) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }

    // The process id in a temp file's name: ".NAME.PID-HEX.tmp" or ".write-check.PID.GUID"; null for any other name.
    internal static int? LeftoverOwner(string name)
    {
        var match = LeftoverName().Match(name);
        if (!match.Success) return null;
        var id = match.Groups["replace"].Success ? match.Groups["replace"].Value : match.Groups["check"].Value;
        return int.TryParse(id, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"^(\..+\.(?<replace>[0-9]{1,10})-[0-9a-f]{12}\.tmp|\.write-check\.(?<check>[0-9]{1,10})\.[0-9a-f]{32})$")]
    private static partial System.Text.RegularExpressions.Regex LeftoverName();

    /// <summary>The path without creating anything.</summary>
    public string PathUnchecked => _path;

    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    public override string ToString() => _path;
}
