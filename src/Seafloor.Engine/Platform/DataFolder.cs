namespace Seafloor.Engine.Platform;

/// <summary>
/// The per-user folder for saves, preferences, caches and the log:
/// $XDG_DATA_HOME/Seafloor, else ~/.local/share/Seafloor, unless overridden. Created on first use.
/// </summary>
public sealed class DataFolder
{
    private readonly string _path;
    private bool _created;

    public DataFolder(string? overridePath = null) => _path = System.IO.Path.GetFullPath(overridePath ?? DefaultPath());

    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, "Seafloor");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", "Seafloor");
    }

    /// <summary>The folder's path, creating the folder the first time it is asked for.</summary>
    public string Path
    {
        get
        {
            if (!_created)
            {
                if (File.Exists(_path)) throw new IOException($"Data folder {_path} is a file, not a folder");
                Directory.CreateDirectory(_path);
                _created = true;
            }
            return _path;
        }
    }

    /// <summary>The path without creating anything.</summary>
    public string PathUnchecked => _path;

    public string FilePath(string fileName) => System.IO.Path.Combine(Path, fileName);

    public override string ToString() => _path;
}
