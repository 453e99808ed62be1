namespace Seafloor.Services.Analytics;

/// <summary>
/// The store's table and its version. <c>parameters</c> is a JSON array of [name, value] pairs in
/// the order they were sent; a value is a JSON string for a text and a JSON number for an integer.
/// The version is kept in the database's <c>PRAGMA user_version</c>: 0 is a store from before
/// rows carried their context (install, version, platform, run kind, tuning), which is brought up
/// to date in place, its old rows getting empty context; a higher version than the game knows is
/// left alone.
/// </summary>
public static class AnalyticsStoreSchema
{
    public const int Version = 2;

    /// <summary>
    /// Set on every connection. The page cache is kept at 256 KB: the store is only appended to,
    /// and SQLite's default 2 MB filled up with pages never read again as the file grew over
    /// hours of play, a steady climb in the game's working set.
    /// </summary>
    public const string Settings = """
        PRAGMA journal_mode = WAL;
        PRAGMA synchronous = NORMAL;
        PRAGMA cache_size = -256;
        """;

    /// <summary>The table as the first versions of the game made it, before <c>user_version</c> was set.</summary>
    public const string CreateUnversioned = """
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

    /// <summary>From version 0 to 1: the context columns, empty on the rows already there.</summary>
    public const string ToVersion1 = """
        ALTER TABLE events ADD COLUMN install_id   TEXT NOT NULL DEFAULT '';
        ALTER TABLE events ADD COLUMN game_version TEXT NOT NULL DEFAULT '';
        ALTER TABLE events ADD COLUMN platform     TEXT NOT NULL DEFAULT '';
        ALTER TABLE events ADD COLUMN run_kind     TEXT NOT NULL DEFAULT '';
        ALTER TABLE events ADD COLUMN tuning_etag  TEXT NOT NULL DEFAULT '';
        PRAGMA user_version = 1;
        """;

    /// <summary>
    /// From version 1 to 2: the upload queue. A batch is a range of row ids written down before it
    /// is sent and crossed out once the collector took it; the cursor is the last row put in a batch
    /// (or given up). <c>shared</c> says whether the player allowed sharing when the row was
    /// recorded; only shared rows are ever sent. Rows already in the store count as shared: they
    /// were recorded before the choice existed, after the consent panel.
    /// </summary>
    public const string ToVersion2 = """
        ALTER TABLE events ADD COLUMN shared INTEGER NOT NULL DEFAULT 1;
        CREATE TABLE IF NOT EXISTS upload_batches (
            batch_id TEXT PRIMARY KEY,
            first_id INTEGER NOT NULL,
            last_id  INTEGER NOT NULL,
            made_utc TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS upload_cursor (
            one             INTEGER PRIMARY KEY CHECK (one = 1),
            last_batched_id INTEGER NOT NULL
        );
        INSERT OR IGNORE INTO upload_cursor (one, last_batched_id) VALUES (1, 0);
        PRAGMA user_version = 2;
        """;

    /// <summary>
    /// The ranges of rows the operator tools exported (seafloor-tools analytics export), each
    /// written once an export has written every row in it. Made by whichever opens the store first.
    /// </summary>
    public const string ExportMarks = """
        CREATE TABLE IF NOT EXISTS export_marks (
            first_id     INTEGER NOT NULL,
            last_id      INTEGER NOT NULL,
            exported_utc TEXT NOT NULL
        );
        """;

    /// <summary>How many days a row is kept once it has been exported or sent.</summary>
    public const int RetentionDays = 30;

    /// <summary>
    /// Removes the rows older than <c>$cutoff</c> that have already gone somewhere: exported (in
    /// an export mark), or past the upload cursor and in no batch still waiting for the collector
    /// (sent, or given up by the queue). A row neither exported nor sent is kept, however old.
    /// </summary>
    public const string Retention = """
        DELETE FROM events WHERE time_utc < $cutoff AND (
            EXISTS (SELECT 1 FROM export_marks m WHERE events.id BETWEEN m.first_id AND m.last_id)
            OR (shared = 1
                AND id <= coalesce((SELECT last_batched_id FROM upload_cursor), 0)
                AND NOT EXISTS (SELECT 1 FROM upload_batches b WHERE events.id BETWEEN b.first_id AND b.last_id)));
        """;

    /// <summary>Every column of a row, in the order the table holds them.</summary>
    public static readonly string[] Columns =
        ["id", "service", "session", "time_utc", "name", "parameters", "install_id", "game_version", "platform", "run_kind", "tuning_etag", "shared"];

    /// <summary>The columns a row is sent to a collector with: all but <c>shared</c>, which is 1 on every row sent.</summary>
    public static readonly string[] SentColumns = Columns[..^1];
}
