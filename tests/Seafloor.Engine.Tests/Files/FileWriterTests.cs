/*
 * Checks the two ways FileWriter works. Given a MainThreadQueue it writes on a worker thread and
 * leaves the outcomes in the queue; without one, the write and its callback are over before Write
 * returns. Most tests therefore go Write, Flush, then Drain: Flush waits for the disk but runs no
 * callbacks, and Drain runs them on the thread that calls it. The last tests take the same path
 * through PreferenceStore and World.
 */
using System.Collections.Concurrent;
using System.Text;
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Engine.Preferences;

namespace Seafloor.Engine.Tests.Files;

public sealed class FileWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-writer-" + Guid.NewGuid().ToString("N"));
    private readonly MainThreadQueue _queue = new();
    private readonly GameConsole _console;

    public FileWriterTests()
    {
        Directory.CreateDirectory(_folder);
        // The console writes no log file, so the folder holds just what the tests put there; its
        // lines are read from Entries.
        _console = new GameConsole(new DataFolder(_folder), echoToStderr: false, writeFile: false);
    }

    public void Dispose()
    {
        _console.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Inside this class the name File means this method, which is why the file calls below spell
    /// out System.IO.File.
    /// </summary>
    private string File(string name) => Path.Combine(_folder, name);

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A disk that records what it is given, and holds the first write until let go (at the latest when disposed).</summary>
    private sealed class HeldDisk : IDisposable
    {
        public readonly ManualResetEventSlim Started = new();
        public readonly ManualResetEventSlim Go = new();
        public readonly ConcurrentQueue<(string Path, string Text, int Thread)> Written = new();

        /// <summary>
        /// The first call signals Started and blocks until Go is set; later calls find Started set
        /// and pass straight through. A held write joins Written after its release, so the queue
        /// shows the order in which writes ended.
        /// </summary>
        public void Write(string path, byte[] bytes)
        {
            if (!Started.IsSet)
            {
                Started.Set();
                Go.Wait();
            }
            Written.Enqueue((Path.GetFileName(path), Encoding.UTF8.GetString(bytes), Environment.CurrentManagedThreadId));
        }

        public void Dispose() => Go.Set();
    }

    [Fact]
    public void Files_are_written_off_the_calling_thread_in_the_order_asked_and_a_waiting_file_takes_only_its_newest_bytes()
    {
        var disk = new HeldDisk();
        using var writer = new FileWriter(_queue, disk.Write);
        var reported = new List<string>();
        writer.Write(File("first"), Text("1"), e => reported.Add("first " + (e is null)));
        disk.Started.Wait();
        // The worker is busy with "first": these wait, and the newer save replaces the older in its place.
        writer.Write(File("save"), Text("old"), e => reported.Add("old save"));
        writer.Write(File("prefs"), Text("p"), e => reported.Add("prefs " + (e is null)));
        writer.Write(File("save"), Text("new"), e => reported.Add("save " + (e is null)));
        Assert.True(writer.IsPending(File("save")));
        disk.Go.Set();
        writer.Flush();

        Assert.Equal(new[] { ("first", "1"), ("save", "new"), ("prefs", "p") }, disk.Written.Select(w => (w.Path, w.Text)));
        Assert.All(disk.Written, w => Assert.NotEqual(Environment.CurrentManagedThreadId, w.Thread));
        Assert.False(writer.IsPending(File("save")));
        // The outcomes wait for the main thread's queue.
        Assert.Empty(reported);
        _queue.Drain(_console);
        // Four writes were asked for and three outcomes come: the callback of the replaced save is
        // not called.
        Assert.Equal(new[] { "first True", "save True", "prefs True" }, reported);
    }

    [Fact]
    public void A_file_being_written_is_pending_and_flush_waits_for_that_write_to_end()
    {
        var disk = new HeldDisk();
        using var writer = new FileWriter(_queue, disk.Write);
        // Let go before the writer is closed, so a failed assert cannot leave its worker held.
        using var _ = disk;
        writer.Write(File("save"), Text("new"), _ => { });
        // The worker has taken the save off the line and is in the middle of writing it.
        disk.Started.Wait();
        Assert.True(writer.IsPending(File("save")), "a save being written reads as done: a read now would see the old bytes");
        Assert.False(writer.IsPending(File("prefs")));

        // Flush is expected to block, so it runs on a thread of its own; as a background thread it
        // cannot keep the test process alive if it hangs.
        var flusher = new Thread(writer.Flush) { IsBackground = true };
        flusher.Start();
        // Being alive just after Start would prove nothing. This waits until the thread is blocked
        // or has ended, so the next assert tells a waiting Flush from one that returned.
        Assert.True(SpinWait.SpinUntil(() => !flusher.IsAlive || flusher.ThreadState.HasFlag(ThreadState.WaitSleepJoin), TimeSpan.FromSeconds(20)));
        Assert.True(flusher.IsAlive, "Flush returned while the save was still being written");
        disk.Go.Set();
        Assert.True(flusher.Join(TimeSpan.FromSeconds(20)));

        Assert.Equal(new[] { ("save", "new") }, disk.Written.Select(w => (w.Path, w.Text)));
        Assert.False(writer.IsPending(File("save")));
    }

    [Fact]
    public void Flush_and_dispose_wait_for_every_file_asked_for()
    {
        var writer = new FileWriter(_queue);
        // Four rounds over ten names: f3 is given v3, v13, v23 and v33, and must end as v33
        // whether or not the earlier ones were replaced while waiting.
        for (var i = 0; i < 40; i++) writer.Write(File($"f{i % 10}"), Text($"v{i}"), _ => { });
        writer.Flush();
        for (var i = 0; i < 10; i++) Assert.Equal($"v{30 + i}", System.IO.File.ReadAllText(File($"f{i}")));

        for (var i = 0; i < 40; i++) writer.Write(File($"g{i % 10}"), Text($"w{i}"), _ => { });
        writer.Dispose();
        for (var i = 0; i < 10; i++) Assert.Equal($"w{30 + i}", System.IO.File.ReadAllText(File($"g{i}")));

        // Closed, the writer writes at once: a late write is not dropped.
        Exception? late = new IOException("not reported");
        // The variable starts as an exception, so finding null proves that the callback ran, and
        // did so before Write returned.
        writer.Write(File("late"), Text("x"), e => late = e);
        Assert.Null(late);
        Assert.Equal("x", System.IO.File.ReadAllText(File("late")));
        // No temporary file may be left beside the finished ones.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_failed_write_reaches_its_caller_on_the_main_thread_and_the_next_file_is_still_written()
    {
        using var writer = new FileWriter(_queue);
        // A folder standing at the target path makes the write fail, even for root.
        Directory.CreateDirectory(File("a folder"));
        var outcomes = new List<(string, Exception?, int)>();
        writer.Write(File("a folder"), Text("x"), e => outcomes.Add(("folder", e, Environment.CurrentManagedThreadId)));
        writer.Write(File("fine"), Text("y"), e => outcomes.Add(("fine", e, Environment.CurrentManagedThreadId)));
        writer.Flush();
        Assert.Empty(outcomes);

        _queue.Drain(_console);

        Assert.Equal(2, outcomes.Count);
        Assert.IsType<NotARegularFileException>(outcomes[0].Item2);
        Assert.Null(outcomes[1].Item2);
        Assert.All(outcomes, o => Assert.Equal(Environment.CurrentManagedThreadId, o.Item3));
        Assert.Equal("y", System.IO.File.ReadAllText(File("fine")));
    }

    [Fact]
    public void Written_at_once_the_outcome_comes_before_the_call_returns()
    {
        using var writer = new FileWriter();
        var outcomes = new List<Exception?>();
        // The counter runs on across tests that share a thread, so the difference is what counts.
        var before = SafeFile.WritesOnThisThread;
        writer.Write(File("now"), Text("1"), outcomes.Add);
        Directory.CreateDirectory(File("a folder"));
        writer.Write(File("a folder"), Text("2"), outcomes.Add);

        // The failed write is counted too.
        Assert.Equal(2, SafeFile.WritesOnThisThread - before);
        Assert.Null(outcomes[0]);
        Assert.IsType<NotARegularFileException>(outcomes[1]);
        Assert.Equal(0, _queue.Pending);
    }

    [Fact]
    public void Preferences_written_behind_report_a_failing_file_once_until_a_write_gets_through()
    {
        using var writer = new FileWriter(_queue);
        var store = new PreferenceStore(new DataFolder(_folder), _console, writer);
        store.SetInt("a", 1);
        writer.Flush();
        var path = File(PreferenceStore.FileName);
        // A folder takes the place of the preferences file, so the next saves fail.
        System.IO.File.Delete(path);
        Directory.CreateDirectory(path);
        var before = SafeFile.WritesOnThisThread;

        store.SetInt("a", 2);
        writer.Flush();
        store.SetInt("a", 3);
        writer.Flush();
        // Nothing is said from the worker: the lines come with the main thread's queue.
        Assert.DoesNotContain(_console.Entries, e => e.Level == ConsoleLevel.Error);
        _queue.Drain(_console);
        // The flush between the two saves keeps them from merging, so two failures gave this one
        // line.
        Assert.Single(_console.Entries, e => e.Level == ConsoleLevel.Error && e.Text.StartsWith("Preferences could not be saved: "));

        Directory.Delete(path);
        // A save that gets through ends the silence: the failure after it is reported again, which
        // makes two error lines in all.
        store.SetInt("a", 4);
        writer.Flush();
        _queue.Drain(_console);
        System.IO.File.Delete(path);
        Directory.CreateDirectory(path);
        store.SetInt("a", 5);
        writer.Flush();
        _queue.Drain(_console);

        Assert.Equal(2, _console.Entries.Count(e => e.Level == ConsoleLevel.Error));
        Assert.Equal(0, SafeFile.WritesOnThisThread - before);
    }

    [Fact]
    public void A_world_writing_behind_has_every_preference_on_disk_once_it_is_closed_without_a_quit()
    {
        var folder = Path.Combine(_folder, "world");
        var world = new World(new WorldOptions { DataFolder = folder, WriteFilesBehind = true, WriteLogFile = false });
        var before = SafeFile.WritesOnThisThread;
        // The last value for each name stays: 18 for n0, 19 for n1 and 20 for n2.
        for (var i = 1; i <= 20; i++) world.Preferences.SetInt("n" + (i % 3), i);
        Assert.Equal(before, SafeFile.WritesOnThisThread);
        world.Dispose();

        // A second world on the same folder has to read the values from disk, so it shows what
        // Dispose left there.
        using var again = new World(new WorldOptions { DataFolder = folder, WriteLogFile = false });
        Assert.Equal((18, 19, 20), (again.Preferences.GetInt("n0"), again.Preferences.GetInt("n1"), again.Preferences.GetInt("n2")));
    }
}
