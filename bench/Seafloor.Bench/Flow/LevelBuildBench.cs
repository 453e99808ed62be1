using BenchmarkDotNet.Attributes;
using Seafloor.Engine.Core;

namespace Seafloor.Bench.Flow;

/// <summary>
/// Building a level as the level sequence does (instantiate the template: swimmer, tile pool,
/// scatter, urchins) and taking it down again, with 500 collectibles against none. The
/// tear-down is in both, so the build alone is less than either figure.
/// </summary>
[MemoryDiagnoser]
public class LevelBuildBench
{
    public const int Items = 500;

    private BenchGame _game = null!;
    private Template _template = null!;

    [GlobalSetup(Target = nameof(BuildEmptyLevel))]
    public void SetUpEmpty() => SetUp(0);

    [GlobalSetup(Target = nameof(Build500Collectibles))]
    public void SetUpFull() => SetUp(Items);

    private void SetUp(int items)
    {
        _game = new BenchGame();
        _game.SetItems(items);
        _template = BenchGame.LevelTemplate(tiles: 4, urchins: 8);
        var level = _game.Replace(_template);
        if (level._consumableProducts.Count != items)
            throw new InvalidOperationException($"the level scattered {level._consumableProducts.Count} of {items} items: {_game.LastProblem()}");
    }

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public void BuildEmptyLevel() => _game.Replace(_template);

    [Benchmark]
    public void Build500Collectibles() => _game.Replace(_template);
}
