/*
 * Reads the events table through a connection of its own, so that tests check what reached the
 * file and not what the store holds in memory.
 */
using Microsoft.Data.Sqlite;

namespace Seafloor.Services.Tests.Analytics;

/// <summary>One row of the analytics store as the tests read it back.</summary>
internal sealed record StoreRow(long Id, string Service, string Session, string TimeUtc, string Name, string Parameters)
{
    public static List<StoreRow> ReadAll(string path)
    {
        // Read-only mode fails on a missing file instead of creating an empty one, and without
        // pooling no open handle outlives the call to hinder deleting the test folder.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT id, service, session, time_utc, name, parameters FROM events ORDER BY id";
        using var reader = query.ExecuteReader();
        var rows = new List<StoreRow>();
        while (reader.Read())
            rows.Add(new StoreRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5)));
        return rows;
    }
}
