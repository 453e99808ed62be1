using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Seafloor.Services.Analytics;

namespace Seafloor.Desktop.Cli;

/// <summary>
/// Reads the analytics store into a per-level funnel. Both services record the same moments,
/// so only the vendor service's rows are counted. Within each session, in order:
/// <list type="bullet">
/// <item>"level_started_N" is a start, "Level_Completed_N" a completion, "level_restarted_N" a restart;</item>
/// <item>a failure is a "LevelFailed" event, or a level built again ("main_menu_level__N") right
/// after a build of the same level that was neither completed nor restarted: the enemy's touch;</item>
/// <item>ad outcomes name the placement, not the level, so each counts for the level in play then:
/// completed and skipped ads were requested and shown, failed ones requested and failed.</item>
/// </list>
/// </summary>
public static class AnalyticsStoreReader
{
    /// <exception cref="InvalidDataException">The file is not an analytics store.</exception>
    public static AnalyticsReport Read(string path)
    {
        var levels = new SortedDictionary<int, LevelFunnelRow>();
        LevelFunnelRow? beforeAnyLevel = null;
        var sessions = new HashSet<string>();
        var events = 0;
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            using var exists = connection.CreateCommand();
            exists.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'events'";
            if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
                return new AnalyticsReport(path, 0, 0, []);

            using var query = connection.CreateCommand();
            query.CommandText = "SELECT session, name, parameters FROM events WHERE service = $service ORDER BY session, id";
            query.Parameters.AddWithValue("$service", AnalyticsServiceNames.Vendor);
            using var reader = query.ExecuteReader();
            var session = new SessionState();
            string? currentSession = null;
            while (reader.Read())
            {
                // A store written by something else may hold empty cells; such a row says nothing.
                if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) continue;
                var sessionId = reader.GetString(0);
                if (sessionId != currentSession)
                {
                    currentSession = sessionId;
                    session = new SessionState();
                    sessions.Add(sessionId);
                }
                events++;
                Count(reader.GetString(1), reader.GetString(2), session, level => level is { } n
                    ? levels.TryGetValue(n, out var row) ? row : levels[n] = new LevelFunnelRow(n)
                    : beforeAnyLevel ??= new LevelFunnelRow(null));
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException($"{path} is not a readable analytics store ({e.Message.TrimEnd('.')})", e);
        }
        var rows = new List<LevelFunnelRow>(levels.Values);
        if (beforeAnyLevel is not null) rows.Add(beforeAnyLevel);
        return new AnalyticsReport(path, sessions.Count, events, rows);
    }

    private sealed class SessionState
    {
        public int? Level;
        public int? LastBuilt;
        public bool LastBuildSettled = true;
    }

    private static void Count(string name, string parameters, SessionState s, Func<int?, LevelFunnelRow> row)
    {
        if (Suffix(name, "level_started_") is { } started)
        {
            s.Level = started;
            row(started).Starts++;
        }
        else if (Suffix(name, "Level_Completed_") is { } completed)
        {
            s.Level = completed;
            s.LastBuildSettled = true;
            row(completed).Completions++;
        }
        else if (Suffix(name, "level_restarted_") is { } restarted)
        {
            s.Level = restarted;
            s.LastBuildSettled = true;
            row(restarted).Restarts++;
        }
        else if (Suffix(name, "main_menu_level__") is { } built)
        {
            if (s.LastBuilt == built && !s.LastBuildSettled) row(built).Failures++;
            s.Level = built;
            s.LastBuilt = built;
            s.LastBuildSettled = false;
        }
        else if (name == "LevelFailed")
        {
            var level = LevelParameter(parameters) ?? s.Level;
            row(level).Failures++;
        }
        else
        {
            switch (name)
            {
                case "InterstitialAdCompleted" or "RewardedAdCompleted":
                    var shown = row(s.Level);
                    shown.AdsRequested++;
                    shown.AdsShown++;
                    break;
                case "InterstitialAdSkipped" or "RewardedAdSkipped":
                    var skipped = row(s.Level);
                    skipped.AdsRequested++;
                    skipped.AdsShown++;
                    skipped.AdsSkipped++;
                    break;
                case "InterstitialAdFailed" or "RewardedAdFailed":
                    var failed = row(s.Level);
                    failed.AdsRequested++;
                    failed.AdsFailed++;
                    break;
            }
        }
    }

    private static int? Suffix(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;

    private static int? LevelParameter(string parameters)
    {
        try
        {
            using var json = JsonDocument.Parse(parameters);
            foreach (var pair in json.RootElement.EnumerateArray())
                if (pair.GetArrayLength() == 2 && pair[0].GetString() == "LevelNumber"
                    && int.TryParse(pair[1].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    return n;
        }
        catch (JsonException)
        {
        }
        catch (InvalidOperationException)
        {
        }
        return null;
    }
}
