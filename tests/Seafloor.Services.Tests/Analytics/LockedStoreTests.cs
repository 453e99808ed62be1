using Microsoft.Data.Sqlite;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;

namespace Seafloor.Services.Tests.Analytics;

/// <summary>Another program holding the analytics database: events wait in memory, quitting does not wait on it.</summary>
public sealed class LockedStoreTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly GameConsole _console;

    public LockedStoreTests() => _console = new GameConsole(new DataFolder(_folder.Path), echoToStderr: false, writeFile: false);

    public void Dispose()
    {
        _console.Dispose();
        _folder.Dispose();
    }

    private string StorePath => _folder.File(AnalyticsStore.FileName);

    private static SqliteConnection HoldExclusively(string path)
    {
        // Pooling is off so that disposing the connection closes the file instead of returning an
        // open handle to a pool.
        var blocker = new SqliteConnection($"Data Source={path};Pooling=False");
        blocker.Open();
        using var begin = blocker.CreateCommand();
        // The lock is taken at once rather than at the first write, and the transaction is left
        // open, so it lasts until the caller disposes the returned connection.
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
        return blocker;
    }

    [Fact]
    public async Task Events_recorded_while_the_store_is_held_are_kept_and_written_once_it_is_free()
    {
        using var store = new AnalyticsStore(StorePath, _console);
        store.Record("vendor", "warm_up", null);
        // After this the database exists and holds a first row, so only the lock below stands in
        // the way of the later events.
        await store.WhenWritten().WaitAsync(Generous);

        using (HoldExclusively(StorePath))
        {
            for (var i = 0; i < 3; i++) store.Record("vendor", $"held_{i}", null);
            await store.WhenWritten().WaitAsync(Generous);
            // Comes after an attempt that has already met the lock, so it must join the three
            // events kept before it: 3 + 1 = 4 pending.
            store.Record("vendor", "held_3", null);
            await store.WhenWritten().WaitAsync(Generous);
            Assert.Equal(4, store.Pending);
        }
        // The lock is gone here, and the events held back must go out ahead of this new one.
        store.Record("vendor", "after", null);
        await store.WhenWritten().WaitAsync(Generous);

        Assert.Equal(["warm_up", "held_0", "held_1", "held_2", "held_3", "after"], StoreRow.ReadAll(StorePath).Select(r => r.Name));
        Assert.Equal(0, store.Pending);
        // However many attempts met the lock, the console holds a single entry for the whole
        // spell.
        Assert.Contains("in use by another program", Assert.Single(_console.Entries).Text);
    }

    [Fact]
    public async Task Held_events_are_tried_again_by_themselves_while_the_run_lasts()
    {
        using var store = new AnalyticsStore(StorePath, _console);
        store.Record("vendor", "warm_up", null);
        await store.WhenWritten().WaitAsync(Generous);
        using (HoldExclusively(StorePath))
        {
            store.Record("vendor", "held", null);
            await store.WhenWritten().WaitAsync(Generous);
            Assert.Equal(1, store.Pending);
        }

        // No new event comes: the writer wakes on its own and writes what it held.
        var deadline = DateTime.UtcNow + Generous;
        while (store.Pending > 0 && DateTime.UtcNow < deadline) await Task.Delay(50);

        // The loop also ends when the deadline passes, so its end alone does not prove that the
        // event was written.
        Assert.Equal(0, store.Pending);
        Assert.Equal(["warm_up", "held"], StoreRow.ReadAll(StorePath).Select(r => r.Name));
    }

    [Fact]
    public void Quitting_while_another_program_holds_the_store_does_not_wait_on_it()
    {
        var store = new AnalyticsStore(StorePath, _console);
        store.Record("vendor", "warm_up", null);
        using var blocker = HoldExclusively(StorePath);
        store.Record("vendor", "at_quit", null);

        // The quit allows five seconds; a writer waiting out the other program would still be waiting.
        Assert.True(store.Close(TimeSpan.FromSeconds(5)), "closing the store waited on the other program");
        // The store in use, then where the held events went: nothing is dropped without a line.
        Assert.Equal(2, _console.Entries.Count);
        Assert.Contains("in use by another program", _console.Entries[0].Text);
        Assert.Contains("still in use by another program at quit", _console.Entries[1].Text);
    }

    [Fact]
    public async Task Events_still_held_at_quit_are_kept_beside_the_store_and_go_in_at_the_next_start()
    {
        var store = new AnalyticsStore(StorePath, _console, context: new AnalyticsContext { InstallId = "install-7", GameVersion = "9.9" });
        store.Record("vendor", "warm_up", null);
        await store.WhenWritten().WaitAsync(Generous);
        using (HoldExclusively(StorePath))
        {
            store.Record("vendor", "held_0", [new EventParameter("level", 3)]);
            store.Record("sdk", "held_1", [new EventParameter("name", "Öl \"quoted\"\nnext")]);
            Assert.True(store.Close(TimeSpan.FromSeconds(5)), "closing the store waited past the quit's time");
        }

        Assert.True(File.Exists(store.SideFilePath));
        var said = Assert.Single(_console.Entries, e => e.Text.Contains("at quit", StringComparison.Ordinal)).Text;
        Assert.Contains($"2 events were kept in {AnalyticsStore.FileName}{AnalyticsStore.SideFileExtension}", said);

        using (var next = new AnalyticsStore(StorePath, _console))
        {
            next.Record("vendor", "next_run", null);
            await next.WhenWritten().WaitAsync(Generous);
        }

        var rows = StoreRow.ReadAll(StorePath);
        Assert.Equal(["warm_up", "held_0", "held_1", "next_run"], rows.Select(r => r.Name));
        Assert.Equal(rows[0].Session, rows[1].Session);
        Assert.NotEqual(rows[1].Session, rows[3].Session);
        using (var parameters = System.Text.Json.JsonDocument.Parse(rows[2].Parameters))
            Assert.Equal("Öl \"quoted\"\nnext", parameters.RootElement[0][1].GetString());
        using (var parameters = System.Text.Json.JsonDocument.Parse(rows[1].Parameters))
            Assert.Equal(3, parameters.RootElement[0][1].GetInt32());
        Assert.False(File.Exists(store.SideFilePath));
        // Each held row keeps the run it came from.
        using var connection = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT install_id || ' ' || game_version FROM events WHERE name = 'held_1'";
        Assert.Equal("install-7 9.9", query.ExecuteScalar());
    }

    [Fact]
    public async Task A_damaged_line_in_the_side_file_is_passed_over_and_the_others_go_in()
    {
        File.WriteAllText(StorePath + AnalyticsStore.SideFileExtension,
            "{\"service\":\"vendor\",\"session\":\"s1\",\"time\":\"2027-01-01T00:00:00.0000000Z\",\"name\":\"kept\",\"parameters\":\"[]\"}\n" +
            "{\"service\":\"vendor\",\"session\":\"s1\",\"time\":\"soon\",\"name\":\"bad time\",\"parameters\":\"[]\"}\n" +
            "not json at all\n" +
            "{\"service\":\"vendor\",\"session\":\"s1\",\"time\":\"2027-01-01T00:00:01.0000000Z\",\"name\":\"bad parameters\",\"parameters\":\"{\"}\n");

        using (var store = new AnalyticsStore(StorePath, _console))
        {
            store.Record("vendor", "now", null);
            await store.WhenWritten().WaitAsync(Generous);
        }

        Assert.Equal(["kept", "now"], StoreRow.ReadAll(StorePath).Select(r => r.Name));
        Assert.Contains("3 damaged lines were passed over", Assert.Single(_console.Entries).Text);
    }
}
