namespace Seafloor.Services.Analytics;

/// <summary>
/// The store's table. <c>parameters</c> is a JSON array of [name, value] pairs in the order they
/// were sent; a value is a JSON string for a text and a JSON number for an integer.
/// </summary>
public static class AnalyticsStoreSchema
{
    public const string Create = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        CREATE TABLE IF NOT EXISTS events (
            id         INTEGER PRIMARY KEY AUTOINCREMENT,
            service    TEXT NOT NULL,
            session    TEXT NOT NULL,
            time_utc   TEXT NOT NULL,
            name       TEXT NOT NULL,
            parameters TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS events_by_session ON events (session, id);
        """;
}
