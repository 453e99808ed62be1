/*
 * Checks how AnalyticsStore behaves while a second SQLite connection, opened by HoldExclusively,
 * keeps the database locked. Events recorded in the meantime count in Pending and are written in
 * order once the lock is gone, on a later Record or on the writer's own retry. WhenWritten
 * completes even when the events could not be written, so the tests look at Pending and at the
 * rows in the file to tell what happened.
 */
using Microsoft.Data.Sqlite;
using Seafloor.Engine.Platform;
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
        // Quitting against the lock leaves exactly one console entry, whichever events were still
        // unwritten.
        Assert.Single(_console.Entries);
    }
}
