/*
 * Checks which rows a store removes when it is opened, using six rows that differ in age and in
 * whether they were exported, sent, still waiting or not shared. The test writes them through a
 * first store, closes it, rewrites their state directly in SQL, and opens a second store on the
 * same file with a fixed clock. What is left in the file and the console line together show the
 * outcome.
 */
using Microsoft.Data.Sqlite;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;

namespace Seafloor.Services.Tests.Analytics;

/// <summary>The store keeps a row until it has gone somewhere (exported, or sent) and is older than the retention; then a start removes it.</summary>
public sealed class StoreRetentionTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly GameConsole _console;

    public StoreRetentionTests() => _console = new GameConsole(new DataFolder(_folder.Path), echoToStderr: false, writeFile: false);

    public void Dispose()
    {
        _console.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Writes seven fractional digits and a literal Z, for example 2027-06-01T12:00:00.0000000Z.
    /// The fixed width makes text order equal time order. The Z is added whatever the Kind of the
    /// value, so callers must pass UTC.
    /// </summary>
    private static string Stored(DateTime time) => time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task Only_old_rows_already_exported_or_sent_are_removed_at_the_next_start()
    {
        var path = _folder.File(AnalyticsStore.FileName);
        using (var store = new AnalyticsStore(path, _console))
        {
            // The file is new, so row_1 to row_6 get ids 1 to 6, which the SQL below relies on.
            for (var i = 1; i <= 6; i++) store.Record("vendor", $"row_{i}", null);
            await store.WhenWritten().WaitAsync(Generous);
        }
        var now = new DateTime(2027, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        // One day past the retention and, on the next line, one day short of it, so the two ages
        // fall on either side of the limit whatever RetentionDays is.
        var old = Stored(now.AddDays(-(AnalyticsStoreSchema.RetentionDays + 1)));
        var recent = Stored(now.AddDays(-(AnalyticsStoreSchema.RetentionDays - 1)));
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var setup = connection.CreateCommand();
            // 1 sent; 2 in a batch the collector has not taken yet; 3 never shared; 4 exported;
            // 5 not sent yet; 6 exported but not old.
            setup.CommandText = $"""
                UPDATE events SET time_utc = '{old}' WHERE id <= 5;
                UPDATE events SET time_utc = '{recent}' WHERE id = 6;
                UPDATE events SET shared = 0 WHERE id = 3;
                UPDATE upload_cursor SET last_batched_id = 3;
                INSERT INTO upload_batches (batch_id, first_id, last_id, made_utc) VALUES ('b', 2, 2, '{old}');
                {AnalyticsStoreSchema.ExportMarks}
                INSERT INTO export_marks (first_id, last_id, exported_utc) VALUES (4, 4, '{old}'), (6, 6, '{old}');
                """;
            setup.ExecuteNonQuery();
        }

        // The clock is set in the initializer, before the first record, so the ages are measured
        // against the fixed date and not today's.
        using (var store = new AnalyticsStore(path, _console) { UtcNow = () => now })
        {
            store.Record("vendor", "row_7", null);
            await store.WhenWritten().WaitAsync(Generous);
        }

        // Rows 1 and 4 go. Row 2 lies in a pending batch, row 3 has shared = 0, row 5 is beyond
        // last_batched_id 3 without an export mark, row 6 is exported but recent, and row 7 is
        // new.
        Assert.Equal(["row_2", "row_3", "row_5", "row_6", "row_7"], StoreRow.ReadAll(path).Select(r => r.Name));
        Assert.Contains(_console.Lines(), l => l.StartsWith("Analytics store: 2 rows exported or sent", StringComparison.Ordinal));
    }
}
