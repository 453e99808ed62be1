using BenchmarkDotNet.Attributes;
using Seafloor.Engine.Core;
using Seafloor.Game.Bots;
using Seafloor.Game.Levels;

namespace Seafloor.Bench.Flow;

/// <summary>
/// One headless frame of the first level with the bot playing, as the level grows from its own
/// 60 items to the 5,000 the remote tuning allows at most (1,000 and 2,500 between), against the
/// same frame at 60. The level never completes (its target is out of reach), so every measured
/// frame is play: the bot choosing and steering, the wake waking and putting to sleep, touches.
/// The bot eats its way through the level, so each iteration starts on a freshly built one and
/// measures twenty seconds of play after two; the first setup also plays ten seconds unmeasured.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesMeasured)]
public class ItemGrowthBench
{
    public const int FramesMeasured = 60 * 20;
    private const int WarmUpFrames = 60 * 10;
    private const int SettleFrames = 60 * 2;

    private BenchGame _game = null!;
    private World _world = null!;
    private AutoplayBot _bot = null!;

    [GlobalSetup(Target = nameof(Items60))]
    public void SetUp60() => SetUp(60);

    [GlobalSetup(Target = nameof(Items1000))]
    public void SetUp1000() => SetUp(1000);

    [GlobalSetup(Target = nameof(Items2500))]
    public void SetUp2500() => SetUp(2500);

    [GlobalSetup(Target = nameof(Items5000))]
    public void SetUp5000() => SetUp(5000);

    private int _items;

    private void SetUp(int items)
    {
        _items = items;
        _game = new BenchGame();
        _world = _game.World;
        _game.SetItems(items);
        Play(WarmUpFrames);
    }

    [IterationSetup]
    public void FreshLevel()
    {
        Play(SettleFrames);
        // The level torn down is thousands of objects: collect them here, not in a measured frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Builds the first level afresh with the bench's items and plays <paramref name="frames"/> frames on it.</summary>
    private void Play(int frames)
    {
        var items = _items;
        var sequence = LevelManager.Instance!;
        var level = _game.Replace(sequence.levels[sequence.currentLevelNumber]);
        if (level._consumableProducts.Count != items)
            throw new InvalidOperationException($"the level holds {level._consumableProducts.Count} items, not {items}: " + _game.LastProblem());
        _bot = new AutoplayBot();
        var player = level._playerInstantiated ?? throw new InvalidOperationException("the level has no swimmer: " + _game.LastProblem());
        var start = player.Position;
        for (var i = 0; i < frames; i++) Frame();
        if (Level.Instance != level) throw new InvalidOperationException("the level was rebuilt during the warm-up: " + _game.LastProblem());
        // A bot held up by a screen would leave the swimmer still and the frame idle.
        if (System.Numerics.Vector3.Distance(start, player.Position) < 1f)
            throw new InvalidOperationException($"the bot did not swim during the warm-up (screen in charge: {_world.Ui.Screens.InCharge?.GetType().Name ?? "none"})");
    }

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();

    private void Frame()
    {
        _bot.Step(_world);
        _world.RunFrame(BenchGame.FrameTime);
    }

    [Benchmark(Baseline = true)]
    public void Items60() => Frame();

    [Benchmark]
    public void Items1000() => Frame();

    [Benchmark]
    public void Items2500() => Frame();

    [Benchmark]
    public void Items5000() => Frame();
}
