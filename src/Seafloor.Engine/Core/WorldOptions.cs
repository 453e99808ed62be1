using Seafloor.Engine.Device;
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Core;

public sealed class WorldOptions
{
    /// <summary>One folder for every file (saves, preferences, caches, log), instead of the user's folders.</summary>
    public string? DataFolder { get; init; }
    /// <summary>The folders each kind of file goes in; wins over <see cref="DataFolder"/>. Unset with no <see cref="DataFolder"/>: the user's, as the system expects them.</summary>
    public GameFolders? Folders { get; init; }
    /// <summary>Which file goes in which folder: with the locks taken, a single-folder install's files move there.</summary>
    public IReadOnlyList<FileHome>? FileHomes { get; init; }
    /// <summary>How a single-folder install's files move; a test's stops half way.</summary>
    public FolderMove? FolderMove { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool EchoConsoleToStderr { get; init; }
    public bool WriteLogFile { get; init; } = true;
    /// <summary>The run's first line in the log: what runs and on what.</summary>
    public string? LogHeader { get; init; }
    /// <summary>The log file waits for the console's StartRunLog with the full first line (a window's renderer); see <see cref="Platform.GameConsole"/>.</summary>
    public bool LogWaitsForHeader { get; init; }
    /// <summary>Where the console's echo and its own troubles (a log it cannot write) go; stderr when unset.</summary>
    public TextWriter? ErrorOutput { get; init; }
    /// <summary>
    /// Holds the lock of every folder of the game's while the world lives, so a second copy of
    /// the game cannot play in any of them; the world's constructor throws <see cref="DataFolderInUseException"/> then.
    /// </summary>
    public bool LockDataFolder { get; init; }
    /// <summary>
    /// The save and the preferences are written by a background worker, in order, instead of in
    /// the frame that changes them; the world waits for them at quit and at close. For the window,
    /// where a slow disk shows as a hitch; off, every write is done before the call returns.
    /// </summary>
    public bool WriteFilesBehind { get; init; }

    /// <summary>How the save and the preferences reach the disk: <see cref="SafeFile.WriteAllBytes(string, ReadOnlySpan{byte})"/>, unless a test holds or fails the disk.</summary>
    public Action<string, byte[]>? WriteFile { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public NetworkReachability Network { get; init; } = NetworkReachability.NotReachable;
    public string AppVersion { get; init; } = "1.0.0";

    /// <summary>The run has no window; waits meant to cover wall-clock work must then wait for the work itself.</summary>
    public bool Headless { get; init; }
}
