using System.Numerics;
using BenchmarkDotNet.Attributes;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;

namespace Seafloor.Bench.Flow;

/// <summary>
/// One simulation frame of a full level (2,000 collectibles, 8 urchins, 4 tiles, the fish
/// swimming a circle that wakes and puts to sleep the items it passes), against the same frame
/// of a level with the swimmer and the tiles only. The warm-up swims two laps first, so the
/// items on the path are gone and a measured frame is a steady one: steering, camera, wake-ups.
/// </summary>
[MemoryDiagnoser]
public class FullLevelFrameBench
{
    public const int Items = 2000;
    public const int Urchins = 8;
    public const int Tiles = 4;

    // Well inside the first tile's edge triggers, so no measured frame moves a tile.
    private static readonly float[] Radii = [20f, 17f, 23f, 14f];
    private const float TileInside = 34f;
    private const float EnemyClearance = 8f;
    private const int WarmUpFrames = 60 * 20;

    private BenchGame _game = null!;
    private World _world = null!;
    private UiJoystick _stick = null!;
    private SceneObject _player = null!;
    private Level _level = null!;
    private Vector2 _centre;
    private float _radius;

    [GlobalSetup(Target = nameof(EmptyLevelFrame))]
    public void SetUpEmpty() => SetUp(items: 0, urchins: 0);

    [GlobalSetup(Target = nameof(FullLevelFrame))]
    public void SetUpFull() => SetUp(Items, Urchins);

    private void SetUp(int items, int urchins)
    {
        _game = new BenchGame();
        _world = _game.World;
        _game.SetItems(items);
        _level = _game.Replace(BenchGame.LevelTemplate(Tiles, urchins));
        _player = _level._playerInstantiated ?? throw new InvalidOperationException("the level has no swimmer: " + _game.LastProblem());
        _stick = UIManager.Instance!.joystick!;
        (_centre, _radius) = ClearCircle(_level);
        for (var i = 0; i < WarmUpFrames; i++) FrameCore();
        if (Level.Instance != _level || !_player.IsAlive)
            throw new InvalidOperationException("the level was rebuilt during the warm-up (an urchin on the path?)");
        if (_level._consumableProducts.Count != items || _level.enemyParent!.Children.Count != urchins)
            throw new InvalidOperationException($"the level holds {_level._consumableProducts.Count} items and {_level.enemyParent!.Children.Count} urchins");
    }

    /// <summary>A circle inside the first tile that no urchin lies near: touching one would rebuild the level mid-run.</summary>
    private static (Vector2 Centre, float Radius) ClearCircle(Level level)
    {
        foreach (var radius in Radii)
            for (var x = -12f; x <= 12f; x += 4f)
                for (var z = -12f; z <= 12f; z += 4f)
                {
                    var centre = new Vector2(x, z);
                    if (MathF.Max(MathF.Abs(x), MathF.Abs(z)) + radius > TileInside) continue;
                    var clear = true;
                    foreach (var urchin in level.enemyParent!.Children)
                    {
                        var p = new Vector2(urchin.Position.X, urchin.Position.Z);
                        if (MathF.Abs(Vector2.Distance(p, centre) - radius) < EnemyClearance) clear = false;
                    }
                    if (clear) return (centre, radius);
                }
        throw new InvalidOperationException("every swim circle passes an urchin; try another seed");
    }

    public SceneObject Player => _player;

    /// <summary>The collectibles whose body shows, that is those the swimmer's radius has woken.</summary>
    public IEnumerable<SceneObject> AwakeItems() =>
        _level._consumableProducts.Where(i => i.IsAlive && i.GetComponentInChildren<MeshRenderer>() is { Enabled: true });

    [GlobalCleanup]
    public void CleanUp() => _game.Dispose();

    private void FrameCore()
    {
        _stick.SetInput(BenchGame.AlongCircle(_player.Position, _centre, _radius));
        _world.RunFrame(BenchGame.FrameTime);
    }

    [Benchmark(Baseline = true)]
    public void EmptyLevelFrame() => FrameCore();

    [Benchmark]
    public void FullLevelFrame() => FrameCore();
}
