using Microsoft.Data.Sqlite;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;

namespace Seafloor.Services.Tests.Analytics;

public sealed class AnalyticsStoreTests : IDisposable
{
    /// <summary>
    /// A ceiling for waits on the background writer, so that a stuck writer fails the test instead
    /// of hanging it.
    /// </summary>
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly GameConsole _console;

    public AnalyticsStoreTests() => _console = new GameConsole(new DataFolder(_folder.Path), echoToStderr: false, writeFile: false);

    public void Dispose()
    {
        // The console goes before the folder it was given, so the folder is deleted last.
        _console.Dispose();
        _folder.Dispose();
    }

    private List<string> Errors() => _console.Lines(ConsoleLevel.Error).ToList();

    [Fact]
    public async Task Rows_keep_service_session_time_name_and_parameters_in_order()
    {
        var path = _folder.File(AnalyticsStore.FileName);
        var before = DateTime.UtcNow;
        using (var store = new AnalyticsStore(path, _console))
        {
            store.Record("vendor", "LevelComplete", [new EventParameter("LevelNumber", "3"), new EventParameter("LevelScore", "1.0.3")]);
            store.Record("event-sdk", "FirebasePurchase", [new EventParameter("fb_currency", "USD"), new EventParameter("fb_amount", 499)]);
            store.Record("vendor", "level_started_12", null);
            // Record just queues; without this wait the rows might not be in the file yet. The
            // read below happens with the store still open, so reading must not need it closed.
            await store.WhenWritten().WaitAsync(Generous);

            var rows = StoreRow.ReadAll(path);
            Assert.Equal(["LevelComplete", "FirebasePurchase", "level_started_12"], rows.Select(r => r.Name));
            Assert.Equal(["vendor", "event-sdk", "vendor"], rows.Select(r => r.Service));
            Assert.All(rows, r => Assert.Equal(store.SessionId, r.Session));
            // Parameters are a JSON array of name and value pairs, which keeps their order. Text
            // stays quoted, even "3", while the number 499 in the next row is bare, and null
            // parameters become an empty array.
            Assert.Equal("""[["LevelNumber","3"],["LevelScore","1.0.3"]]""", rows[0].Parameters);
            Assert.Equal("""[["fb_currency","USD"],["fb_amount",499]]""", rows[1].Parameters);
            Assert.Equal("[]", rows[2].Parameters);
            var time = DateTime.Parse(rows[0].TimeUtc, null, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            // The lower bound was taken just before recording, so a time cut to whole seconds
            // would usually fall below it.
            Assert.InRange(time, before, DateTime.UtcNow);
        }
        Assert.Empty(Errors());
    }

    [Fact]
    public async Task The_database_runs_in_write_ahead_mode()
    {
        var path = _folder.File(AnalyticsStore.FileName);
        using (var store = new AnalyticsStore(path, _console))
        {
            store.Record("vendor", "x_0", null);
            await store.WhenWritten().WaitAsync(Generous);
        }
        // Write-ahead mode is stored in the database file, so a separate connection sees it after
        // the store has closed. Pooling is off so that the file is released on disposal and the
        // folder can be deleted.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", (string?)pragma.ExecuteScalar());
    }

    [Fact]
    public void Closing_writes_everything_still_queued()
    {
        var path = _folder.File(AnalyticsStore.FileName);
        var store = new AnalyticsStore(path, _console);
        for (var i = 0; i < 2000; i++) store.Record("vendor", $"e_{i}", [new EventParameter("n", i)]);
        // No WhenWritten here: Close itself must drain the 2000 queued events, and true means it
        // finished within the time given.
        Assert.True(store.Close(Generous));

        var rows = StoreRow.ReadAll(path);
        Assert.Equal(2000, rows.Count);
        Assert.Equal("e_1999", rows[^1].Name);
        // After closing, Record refuses with false and neither throws nor logs an error.
        Assert.False(store.Record("vendor", "after_close", null));
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_second_run_appends_under_its_own_session()
    {
        var path = _folder.File(AnalyticsStore.FileName);
        string first, second;
        // Disposal right after Record must also write what is queued, or the row would be missing
        // below.
        using (var store = new AnalyticsStore(path, _console)) { first = store.SessionId; store.Record("vendor", "a_1", null); }
        using (var store = new AnalyticsStore(path, _console)) { second = store.SessionId; store.Record("vendor", "b_1", null); }

        var rows = StoreRow.ReadAll(path);
        Assert.Equal([first, second], rows.Select(r => r.Session));
        Assert.NotEqual(first, second);
    }

    [Fact]
    public async Task An_unwritable_store_is_reported_once_and_recording_goes_on()
    {
        // A file where the folder should be: no user, root included, can create the database.
        File.WriteAllText(_folder.File("blocked"), "not a folder");
        using var store = new AnalyticsStore(Path.Combine(_folder.File("blocked"), AnalyticsStore.FileName), _console);
        // Three separate batches each meet the failure, so the single error shows that repeats are
        // kept quiet. Record still returns true, because callers are not to be disturbed by a
        // broken store.
        for (var batch = 0; batch < 3; batch++)
        {
            Assert.True(store.Record("vendor", "level_started_1", null));
            await store.WhenWritten().WaitAsync(Generous);
        }

        var error = Assert.Single(Errors());
        Assert.Contains("cannot be written", error);
        Assert.True(store.HasFailed);
    }

    [Fact]
    public async Task A_full_store_is_reported_once_and_keeps_what_it_had()
    {
        var path = _folder.File(AnalyticsStore.FileName);
        // The page limit makes the database fill up early: 60 events with 1500 characters of
        // padding ask for about 90,000 characters.
        using var store = new AnalyticsStore(path, _console, maxPageCount: 8);
        var parameter = new EventParameter("padding", new string('x', 1500));
        for (var i = 0; i < 60; i++)
        {
            // Waiting after each event puts it in a batch of its own, so earlier ones are
            // committed before the store fills.
            store.Record("vendor", $"e_{i}", [parameter]);
            await store.WhenWritten().WaitAsync(Generous);
        }

        var error = Assert.Single(Errors());
        Assert.Contains("full", error);
        var kept = StoreRow.ReadAll(path);
        Assert.InRange(kept.Count, 1, 59);
        // The rows kept must be an unbroken run from e_0: once full, the store may not lose an
        // early event or slip a later one in.
        Assert.Equal(Enumerable.Range(0, kept.Count).Select(i => $"e_{i}"), kept.Select(r => r.Name));
    }

    [Fact]
    public async Task A_full_queue_drops_events_without_waiting_and_says_so_once()
    {
        var path = _folder.File(AnalyticsStore.FileName);
        using var store = new AnalyticsStore(path, _console, capacity: 2);
        // Lets the store create its database and empty its queue before the lock is taken, so the
        // burst starts from a known state.
        store.Record("vendor", "warm_up", null);
        await store.WhenWritten().WaitAsync(Generous);

        // Another writer holds the database, so the store's writer stalls on its next batch.
        using (var blocker = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            blocker.Open();
            using var begin = blocker.CreateCommand();
            // Takes the write lock but leaves it idle; the store cannot commit until the rollback.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
            var accepted = 0;
            for (var i = 0; i < 20; i++)
                if (store.Record("vendor", $"burst_{i}", null)) accepted++;
            // The queue holds 2, and the writer may already have taken some out before stalling,
            // so the exact number depends on timing. The rest must be counted as dropped, so
            // accepted and dropped add up to 20.
            Assert.InRange(accepted, 1, 4);
            Assert.Equal(20 - accepted, store.Dropped);
            using var end = blocker.CreateCommand();
            end.CommandText = "ROLLBACK";
            end.ExecuteNonQuery();
        }
        await store.WhenWritten().WaitAsync(Generous);

        // The warm-up row plus each accepted event: an event that Record accepted must survive the
        // stall. With 3 accepted, 17 are dropped and 4 rows are expected.
        Assert.Equal(1 + (int)(20 - store.Dropped), StoreRow.ReadAll(path).Count);
        Assert.Contains("dropped", Assert.Single(Errors()));
    }
}
