using System.Globalization;
using Microsoft.Data.Sqlite;
using Seafloor.Services.Analytics;

namespace Seafloor.Tools.Reports;

/// <summary>
/// Reads the analytics store into a per-level funnel, aggregated by the database itself: one
/// GROUP BY over the events, so the report's memory stays flat however many levels and events
/// the store holds, and the rows arrive one at a time in level order. Both services record the
/// same moments, so only the vendor service's rows are counted. Within each session, in order:
/// <list type="bullet">
/// <item>"level_started_N" is a start, "Level_Completed_N" a completion, "level_restarted_N" a restart;</item>
/// <item>a failure is a "LevelFailed" event, or a level built again ("main_menu_level__N") right
/// after a build of the same level that was neither completed nor restarted: the enemy's touch;</item>
/// <item>an ad request ("InterstitialAdRequested", "RewardedAdRequested") counts on the level it
/// names, whether an ad was there to show or not; the outcomes that follow (completed, skipped,
/// failed) count on the level of that request, even when they arrive after the next level is built.
/// A session recorded before requests were recorded counts each outcome as its own request, on
/// the level in play then.</item>
/// </list>
/// </summary>
public static class AnalyticsStoreReader
{
    // Level numbers are packed beside row ids into one integer so a window can carry "the last one
    // seen" forward: id in the high bits, the level (below 2^30, at most nine digits) in the low ones.
    private const string FunnelQuery = """
        WITH raw AS (
            SELECT id, session, name, parameters,
                CASE
                    WHEN name GLOB 'level_started_*' THEN 1
                    WHEN name GLOB 'Level_Completed_*' THEN 2
                    WHEN name GLOB 'level_restarted_*' THEN 3
                    WHEN name GLOB 'main_menu_level__*' THEN 4
                    WHEN name = 'LevelFailed' THEN 5
                    WHEN name IN ('InterstitialAdRequested', 'RewardedAdRequested') THEN 6
                    WHEN name IN ('InterstitialAdCompleted', 'RewardedAdCompleted') THEN 7
                    WHEN name IN ('InterstitialAdSkipped', 'RewardedAdSkipped') THEN 8
                    WHEN name IN ('InterstitialAdFailed', 'RewardedAdFailed') THEN 9
                END AS kind
            FROM events
            WHERE service = $service AND session IS NOT NULL AND name IS NOT NULL AND parameters IS NOT NULL
        ),
        texts AS (
            SELECT id, session, kind,
                CASE kind
                    WHEN 1 THEN substr(name, 15) WHEN 2 THEN substr(name, 17)
                    WHEN 3 THEN substr(name, 17) WHEN 4 THEN substr(name, 18)
                END AS suffix,
                CASE WHEN kind IN (5, 6) AND json_valid(parameters) AND json_type(parameters) = 'array' THEN
                    (SELECT CAST(json_extract(parameters, p.fullkey || '[1]') AS TEXT) FROM json_each(parameters) AS p
                     WHERE p.type = 'array' AND json_extract(parameters, p.fullkey || '[0]') = 'LevelNumber' LIMIT 1)
                END AS parameter
            FROM raw
            WHERE kind IS NOT NULL
        ),
        typed AS (
            SELECT id, session, kind,
                CASE WHEN suffix GLOB '[0-9]*' AND suffix NOT GLOB '*[^0-9]*' AND length(suffix) <= 9 THEN CAST(suffix AS INTEGER) END AS named,
                CASE WHEN parameter GLOB '[0-9]*' AND parameter NOT GLOB '*[^0-9]*' AND length(parameter) <= 9 THEN CAST(parameter AS INTEGER) END AS given
            FROM texts
        ),
        usable AS (
            SELECT * FROM typed WHERE kind > 4 OR named IS NOT NULL
        ),
        carried AS (
            SELECT id, session, kind, named, given,
                max(CASE WHEN kind <= 4 THEN (id << 30) | named END) OVER upto AS setter,
                max(CASE WHEN kind = 4 THEN (id << 30) | named END) OVER before AS previous_build,
                max(CASE WHEN kind IN (2, 3) THEN id END) OVER before AS previous_settle,
                max(kind = 6) OVER (PARTITION BY session) AS has_requests
            FROM usable
            WINDOW upto AS (PARTITION BY session ORDER BY id ROWS UNBOUNDED PRECEDING),
                   before AS (PARTITION BY session ORDER BY id ROWS BETWEEN UNBOUNDED PRECEDING AND 1 PRECEDING)
        ),
        placed AS (
            SELECT id, session, kind, named, has_requests,
                setter & 1073741823 AS in_play,
                CASE WHEN kind = 6 THEN coalesce(given, setter & 1073741823) END AS request_level,
                coalesce(given, setter & 1073741823) AS given_or_in_play,
                kind = 4 AND previous_build & 1073741823 = named
                    AND (previous_settle IS NULL OR previous_settle < previous_build >> 30) AS rebuilt
            FROM carried
        ),
        attributed AS (
            SELECT *,
                max(CASE WHEN kind = 6 THEN (id << 30) | coalesce(request_level + 1, 0) END) OVER upto AS last_request
            FROM placed
            WINDOW upto AS (PARTITION BY session ORDER BY id ROWS UNBOUNDED PRECEDING)
        ),
        counted AS (
            SELECT
                CASE
                    WHEN kind <= 4 THEN named
                    WHEN kind = 5 THEN given_or_in_play
                    WHEN kind = 6 THEN request_level
                    WHEN last_request IS NOT NULL THEN nullif(last_request & 1073741823, 0) - 1
                    ELSE in_play
                END AS level,
                kind, rebuilt,
                kind = 6 OR (has_requests = 0 AND kind IN (7, 8, 9)) AS requested
            FROM attributed
        )
        SELECT level,
            sum(kind = 1), sum(kind = 2), sum(kind = 3), sum(kind = 5 OR rebuilt),
            sum(requested), sum(kind IN (7, 8)), sum(kind = 8), sum(kind = 9)
        FROM counted
        GROUP BY level
        HAVING sum(kind = 1) + sum(kind = 2) + sum(kind = 3) + sum(kind = 5 OR rebuilt) + sum(requested) + sum(kind IN (7, 8, 9)) > 0
        ORDER BY level IS NULL, level
        """;

    /// <summary>Events and sessions in the store, counted by the database.</summary>
    /// <exception cref="InvalidDataException">The file is not an analytics store.</exception>
    public static AnalyticsReport ReadSummary(string path) =>
        Query(path, connection =>
        {
            if (!HasEvents(connection)) return new AnalyticsReport(path, 0, 0, []);
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT count(*), count(DISTINCT session) FROM events " +
                                "WHERE service = $service AND session IS NOT NULL AND name IS NOT NULL AND parameters IS NOT NULL";
            count.Parameters.AddWithValue("$service", AnalyticsServiceNames.Vendor);
            using var reader = count.ExecuteReader();
            reader.Read();
            return new AnalyticsReport(path, checked((int)reader.GetInt64(1)), checked((int)reader.GetInt64(0)), []);
        });

    /// <summary>Hands each level's row to <paramref name="row"/> in level order (ads before any level last); holds none of them.</summary>
    /// <exception cref="InvalidDataException">The file is not an analytics store.</exception>
    public static void ReadLevels(string path, Action<LevelFunnelRow> row) =>
        Query(path, connection =>
        {
            if (!HasEvents(connection)) return 0;
            using var query = connection.CreateCommand();
            query.CommandText = FunnelQuery;
            query.Parameters.AddWithValue("$service", AnalyticsServiceNames.Vendor);
            using var reader = query.ExecuteReader();
            while (reader.Read())
            {
                row(new LevelFunnelRow(reader.IsDBNull(0) ? null : checked((int)reader.GetInt64(0)))
                {
                    Starts = Count(reader, 1),
                    Completions = Count(reader, 2),
                    Restarts = Count(reader, 3),
                    Failures = Count(reader, 4),
                    AdsRequested = Count(reader, 5),
                    AdsShown = Count(reader, 6),
                    AdsSkipped = Count(reader, 7),
                    AdsFailed = Count(reader, 8),
                });
            }
            return 0;
        });

    /// <summary>The whole report in memory; for small stores and tests.</summary>
    /// <exception cref="InvalidDataException">The file is not an analytics store.</exception>
    public static AnalyticsReport Read(string path)
    {
        var summary = ReadSummary(path);
        var rows = new List<LevelFunnelRow>();
        ReadLevels(path, rows.Add);
        return summary with { Levels = rows };
    }

    private static int Count(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? 0 : (int)Math.Min(int.MaxValue, reader.GetInt64(column));

    private static bool HasEvents(SqliteConnection connection)
    {
        using var exists = connection.CreateCommand();
        exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events'";
        return Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
    }

    private static T Query<T>(string path, Func<SqliteConnection, T> read)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            return read(connection);
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException or OverflowException)
        {
            throw new InvalidDataException($"{path} is not a readable analytics store ({e.Message.TrimEnd('.')})", e);
        }
    }
}
