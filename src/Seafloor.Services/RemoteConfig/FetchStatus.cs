namespace Seafloor.Services.RemoteConfig;

/// <summary>How the request behind an ended fetch went.</summary>
public enum FetchStatus
{
    /// <summary>The server sent a new configuration; it is now the current one and is cached.</summary>
    Updated,

    /// <summary>The server confirmed the cached configuration is still current (HTTP 304).</summary>
    NotModified,

    /// <summary>The server sent a configuration the game refused; the current one and the cache are unchanged.</summary>
    Refused,

    /// <summary>No usable answer; the current configuration is the one held before the fetch.</summary>
    Failed,
}
