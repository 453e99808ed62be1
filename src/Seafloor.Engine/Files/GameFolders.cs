namespace Seafloor.Engine.Files;

/// <summary>
/// The folders the game keeps its files in, where each system expects them. On Linux the save in
/// $XDG_DATA_HOME/Seafloor (~/.local/share/Seafloor), the preferences in
/// $XDG_CONFIG_HOME/seafloor (~/.config/seafloor), the remote tuning's cache in
/// $XDG_CACHE_HOME/seafloor (~/.cache/seafloor), the log, analytics, replays and crash reports in
/// $XDG_STATE_HOME/seafloor (~/.local/state/seafloor); a variable that is not an absolute path is
/// ignored, as the XDG rules say. On Windows the save and preferences in %APPDATA%\Seafloor (they
/// roam with the player), the rest in %LOCALAPPDATA%\Seafloor. On macOS all in
/// ~/Library/Application Support/Seafloor. One folder given (--data-dir) holds all of them.
/// </summary>
public sealed record GameFolders(string Data, string Config, string Cache, string State)
{
    public const string LinuxName = "seafloor";

    /// <summary>Every file in <paramref name="folder"/>, as a single-folder install keeps them.</summary>
    public static GameFolders InOne(string folder)
    {
        var full = Path.GetFullPath(folder);
        return new GameFolders(full, full, full, full);
    }

    /// <summary>This user's folders on this system.</summary>
    public static GameFolders ForUser() => ForUser(
        OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux",
        Environment.GetEnvironmentVariable,
        Home(),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    /// <summary>
    /// This user's home folder, there yet or not: asked for as it is, the runtime answers ""
    /// for a home not made yet (HOME=/nonexistent, a new account), and every folder below it
    /// would then be made in whatever folder the game was started from.
    /// </summary>
    internal static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>The folders for <paramref name="system"/> ("linux", "windows", "macos") with this environment and home.</summary>
    public static GameFolders ForUser(string system, Func<string, string?> environment, string home, string applicationData, string localApplicationData)
    {
        var data = DataFolder.DefaultPath(system, environment, home, applicationData);
        switch (system)
        {
            case "macos":
                return InOne(data);
            case "windows":
                if (!Path.IsPathRooted(localApplicationData)) return InOne(data);
                var local = Path.Combine(localApplicationData, "Seafloor");
                return new GameFolders(data, data, Path.Combine(local, "Cache"), local);
            default:
                return new GameFolders(data,
                    Path.Combine(Xdg(environment, "XDG_CONFIG_HOME") ?? Path.Combine(home, ".config"), LinuxName),
                    Path.Combine(Xdg(environment, "XDG_CACHE_HOME") ?? Path.Combine(home, ".cache"), LinuxName),
                    Path.Combine(Xdg(environment, "XDG_STATE_HOME") ?? Path.Combine(home, ".local", "state"), LinuxName));
        }
    }

    // A base folder from the environment: only an absolute path counts; anything else is as if unset.
    private static string? Xdg(Func<string, string?> environment, string name)
    {
        var value = environment(name);
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) && !value.Contains('\n', StringComparison.Ordinal) ? value : null;
    }

    /// <summary>Whether every file is kept in the one folder.</summary>
    public bool InOneFolder => Config == Data && Cache == Data && State == Data;

    public string this[FolderKind kind] => kind switch
    {
        FolderKind.Config => Config,
        FolderKind.Cache => Cache,
        FolderKind.State => State,
        _ => Data,
    };

    /// <summary>What each folder holds, for a player's message.</summary>
    public static string Holds(FolderKind kind) => kind switch
    {
        FolderKind.Config => "the preferences",
        FolderKind.Cache => "the remote tuning's cache",
        FolderKind.State => "the log, the analytics store, replays and crash reports",
        _ => "the save",
    };

    /// <summary>The folder's name in a player's message.</summary>
    public static string Called(FolderKind kind) => kind switch
    {
        FolderKind.Config => "settings folder",
        FolderKind.Cache => "cache folder",
        FolderKind.State => "state folder",
        _ => "data folder",
    };
}
