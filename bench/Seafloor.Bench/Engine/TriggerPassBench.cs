/*
 * Times one physics frame in a world of 2,000 box colliders against one in a world holding only
 * the player with its two spheres. Setup builds both worlds and warms up the full one, then each
 * benchmark has Frame move that world's player and run the world once. The heading in _angle
 * carries over from call to call, so the body keeps circling instead of repeating one step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;

namespace Seafloor.Bench.Engine;

/// <summary>
/// One physics frame with 2,000 resting trigger volumes and one moving body sweeping among them,
/// against the same frame with no colliders at all (the loop's own cost).
/// </summary>
[MemoryDiagnoser]
public class TriggerPassBench
{
    private World _world = null!;
    private World _empty = null!;
    private SceneObject _player = null!;
    private CharacterMover _mover = null!;
    private SceneObject _emptyPlayer = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-bench"), Seed = 1, WriteLogFile = false });
        var random = new Random(1);
        for (var i = 0; i < 2000; i++)
        {
            // Next leaves out its upper bound, so X and Z are whole numbers from -150 to 149. The
            // height matches the player's, which puts the items in its path.
            var item = new SceneObject("item " + i, "consumable") { LocalPosition = new Vector3(random.Next(-150, 150), -180, random.Next(-150, 150)) };
            item.AddComponent(new BoxCollider { Size = new Vector3(1.5f) });
            _world.Add(item);
        }
        (_player, _mover) = MakePlayer(_world);
        _empty = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-bench"), Seed = 1, WriteLogFile = false });
        (_emptyPlayer, _) = MakePlayer(_empty);
        for (var i = 0; i < 100; i++) Frame(_world, _mover);
    }

    private static (SceneObject, CharacterMover) MakePlayer(World world)
    {
        var player = new SceneObject("player", "Player") { LocalPosition = new Vector3(0, -180, 0) };
        var mover = player.AddComponent<CharacterMover>();
        player.AddComponent(new SphereCollider { Radius = 1f });
        var radius = player.AddChild(new SceneObject("radius"));
        radius.AddComponent(new SphereCollider { Radius = 12f });
        world.Add(player);
        return (player, mover);
    }

    private void Frame(World world, CharacterMover? mover)
    {
        // Turning 0.01 rad for each 0.4-unit step gives a circle of about 0.4 / 0.01 = 40 units
        // radius, closed after some 628 frames.
        _angle += 0.01f;
        var step = new Vector3(MathF.Cos(_angle), 0, MathF.Sin(_angle)) * 0.4f;
        // Without a mover the position is set directly, so the gap between the two figures
        // includes the mover's own work.
        if (mover is not null) mover.Move(step);
        else _emptyPlayer.Position += step;
        world.RunFrame(GameTimeStep);
    }

    private const float GameTimeStep = 0.02f;

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => Frame(_empty, null);

    [Benchmark]
    public void Frame2000Resting() => Frame(_world, _mover);
}
