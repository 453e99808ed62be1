using BenchmarkDotNet.Attributes;
using Seafloor.Engine.Core;
using Seafloor.Game.Analytics;
using Seafloor.Services.Analytics;

namespace Seafloor.Bench.Analytics;

/// <summary>
/// The main thread's share of one tracked moment: the helper, the manager and both services
/// queueing their rows (the disk is the writer's business). Goal: under 5 µs and under 1 KB a
/// call. The baseline builds the event name alone, the least any track call must do.
/// Each iteration stays below the queue's capacity and waits for the writer afterwards, so the
/// calls measured are ones that are kept, not dropped.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1024)]
public class TrackCallBench
{
    private World _world = null!;
    private AnalyticsStore _store = null!;
    private string _folder = null!;
    private int _level = 7;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "seafloor-bench-analytics-" + Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { DataFolder = _folder, Seed = 1, WriteLogFile = false });
        _world.Resources.AddText(AnalyticSettings.ResourcePath, """{ "VeloraAnalyticsSettings": { "Enabled": false }, "FirebaseAnalyticsSettings": { "Enabled": false } }""");
        _store = AnalyticsServices.Register(_world);
        var obj = new SceneObject("Analytics");
        obj.AddComponent<AnalyticsManager>();
        _world.Add(obj);
    }

    [IterationCleanup]
    public void WaitForWriter() => _store.WhenWritten().Wait();

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Close(TimeSpan.FromSeconds(30));
        if (_store.Dropped > 0) Console.Error.WriteLine($"warning: {_store.Dropped} events were dropped; the figures include the drop path");
        _world.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public string EventNameOnly() => "level_started_" + _level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Benchmark]
    public void LevelStarted() => AnalyticsHelper.LogLevelStartedEvent(_level);

    [Benchmark]
    public void GameCompleted() => AnalyticsHelper.LogGameCompleteEvent("1.0.3");

    [Benchmark]
    public void PurchaseWithSixEntries() =>
        AnalyticsManager.Instance!.TrackPurchaseEvent("USD", 499, "coins", "pack_1", "shop", "receipt-1", "signature-1");
}
