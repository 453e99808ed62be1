namespace Seafloor.Services.Analytics;

/// <summary>How the analytics upload paces itself; the defaults are the game's, tests shorten them.</summary>
public sealed record UploadSettings
{
    /// <summary>Rows in one request.</summary>
    public int BatchRows { get; init; } = 500;

    /// <summary>Rows kept waiting for the collector; past that the oldest are given up, with one line.</summary>
    public long MaxQueuedRows { get; init; } = 1_000_000;

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(20);

    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How often new rows are looked for while there is nothing to send.</summary>
    public TimeSpan PollEvery { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The table the rows are inserted into.</summary>
    public string Table { get; init; } = "seafloor_events";

    /// <summary>How long the game waits at quit for what it recorded to go out.</summary>
    public TimeSpan DrainAtQuit { get; init; } = TimeSpan.FromSeconds(5);
}
