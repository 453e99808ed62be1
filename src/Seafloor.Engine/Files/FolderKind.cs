namespace Seafloor.Engine.Files;

/// <summary>Which of the game's folders a file belongs in (see <see cref="GameFolders"/>).</summary>
public enum FolderKind
{
    /// <summary>The save: the player's progress.</summary>
    Data,
    /// <summary>The preferences.</summary>
    Config,
    /// <summary>What can be fetched again: the remote tuning's cache.</summary>
    Cache,
    /// <summary>What the game leaves behind as it runs: the log, the analytics store, replays, crash reports.</summary>
    State,
}
