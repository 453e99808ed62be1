using System.Diagnostics;
using System.Globalization;
using System.Net;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;

namespace Seafloor.Bench.Harness;

/// <summary>
/// The analytics upload measured: an hour of play's rows recorded while the collector cannot be
/// reached (the managed heap after each ten minutes of rows, against the heap after the first ten),
/// then the collector comes up and the backlog is sent (rows a second, against the rows a second
/// the store itself records in the same run). `upload [--rows-per-second N]`.
/// </summary>
public static class UploadHarness
{
    public static int Run(string[] args)
    {
        var perSecond = args is ["--rows-per-second", var n] ? int.Parse(n, CultureInfo.InvariantCulture) : 20;
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-upload-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            return Measure(folder, perSecond);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static int Measure(string folder, int perSecond)
    {
        using var console = new GameConsole(new DataFolder(folder), echoToStderr: false, writeFile: false);
        var path = Path.Combine(folder, AnalyticsStore.FileName);
        var context = new AnalyticsContext { InstallId = new string('a', 32), GameVersion = "bench", RunKind = RunKind.Autoplay };
        using var store = new AnalyticsStore(path, console, context: context);
        var port = FreePort();
        var settings = new UploadSettings { FirstRetry = TimeSpan.FromMilliseconds(5), LongestRetry = TimeSpan.FromMilliseconds(20), PollEvery = TimeSpan.FromMilliseconds(20) };
        using var uploader = new AnalyticsUploader(path, store, console, GameUserAgent.For("bench"), settings);
        uploader.SetCommandLineEndpoint(new Uri($"http://127.0.0.1:{port}/"));
        uploader.ConsentGiven();

        // Offline: an hour of rows in six ten-minute slices, each followed by the heap it leaves.
        var slice = perSecond * 600;
        var heaps = new List<long> { Heap() };
        var recording = new Stopwatch();
        for (var s = 0; s < 6; s++)
        {
            recording.Start();
            for (var i = 0; i < slice; i++)
                while (!store.Record(i % 2 == 0 ? "vendor" : "event-sdk", "level_started_" + (i % 24 + 1).ToString(CultureInfo.InvariantCulture), [new EventParameter("LevelNumber", "3")]))
                    Thread.Sleep(1);
            store.WhenWritten().Wait();
            recording.Stop();
            // The collector is still away: the uploader keeps trying while the rows wait on disk.
            var tried = uploader.Failures;
            var patience = Stopwatch.StartNew();
            while (uploader.Failures < tried + 20 && patience.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
            heaps.Add(Heap());
        }
        var recordedPerSecond = 6.0 * slice / recording.Elapsed.TotalSeconds;
        var failuresOffline = uploader.Failures;

        // Online: the collector takes every batch; the backlog is timed from the first answer to the last.
        using var collector = new HttpListener();
        collector.Prefixes.Add($"http://127.0.0.1:{port}/");
        collector.Start();
        var taken = 0L;
        var serving = Task.Run(() =>
        {
            while (collector.IsListening)
            {
                HttpListenerContext request;
                try { request = collector.GetContext(); }
                catch (HttpListenerException) { return; }
                request.Request.InputStream.CopyTo(Stream.Null);
                request.Response.StatusCode = 200;
                request.Response.Close();
                Interlocked.Increment(ref taken);
            }
        });
        var sending = Stopwatch.StartNew();
        var total = 6L * slice;
        while (uploader.RowsSent < total && sending.Elapsed < TimeSpan.FromMinutes(10)) Thread.Sleep(20);
        var sentPerSecond = uploader.RowsSent / sending.Elapsed.TotalSeconds;
        collector.Stop();

        Console.WriteLine("| measure | value | baseline (same run) | ratio |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine($"| managed heap after 60 min of rows offline ({total:N0} rows, {failuresOffline:N0} failed tries) | {heaps[^1] / 1024.0:N0} KiB | {heaps[1] / 1024.0:N0} KiB after the first 10 min | {(double)heaps[^1] / heaps[1]:0.00} |");
        Console.WriteLine($"| heap before the first row, then after each 10 min | {string.Join(", ", heaps.Select(h => (h / 1024).ToString("N0", CultureInfo.InvariantCulture)))} KiB | | |");
        Console.WriteLine($"| rows a second sent from the backlog ({uploader.BatchesSent:N0} batches) | {sentPerSecond:N0} | {recordedPerSecond:N0} rows a second the store records | {sentPerSecond / recordedPerSecond:0.00} |");
        return uploader.RowsSent == total ? 0 : 1;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
