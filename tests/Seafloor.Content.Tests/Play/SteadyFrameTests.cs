/*
 * Measures that steady swimming allocates no managed memory, even with 2,000 items in the level.
 * The test rebuilds the first level with its own tuning, steers the swimmer in a circle from
 * BeforeFrame until the path is cleared, then counts the bytes allocated over 600 frames. The
 * other checks prove that the swimmer moved, ate nothing and woke or put to sleep some items
 * meanwhile.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Tuning;

namespace Seafloor.Content.Tests.Play;

public sealed class SteadyFrameTests
{
    private const float Radius = 20f;

    [Fact]
    public void Swimming_through_a_level_allocates_nothing_once_the_path_is_cleared()
    {
        using var run = new GameRun(seed: 5);
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        // Level one again (it has no urchins) with 2,000 items of every kind and a target out of reach.
        var tuning = new LevelData();
        tuning.productsConsumables.Add(new Consumable { target = int.MaxValue, numberOfItemsSpawned = 2000, consumableProducts = ["Pearl", "Shell", "Starfish", "Clam", "Coral"] });
        // Has to be in place before the level is instantiated below, which takes its item count
        // from it.
        RemoteConfigManager.Instance!.consumeable = tuning;
        var sequence = LevelManager.Instance!;
        run.World.Destroy(sequence._currentLevel!);
        sequence._currentLevel = run.World.Instantiate(sequence.levels[0]);
        var level = Level.Instance!;
        Assert.Equal(2000, level._consumableProducts.Count);
        var player = level._playerInstantiated!;
        var stick = UIManager.Instance!.joystick!;
        var travelled = 0f;
        var last = player.Position;
        // A circle well inside the first tile's edge triggers: no tile moves, items wake and sleep.
        run.Host.BeforeFrame = _ =>
        {
            var at = new Vector2(player.Position.X, player.Position.Z);
            var distance = at.Length();
            // At the very centre there is no outward direction, and dividing by zero would spoil
            // the stick.
            var outward = distance > 1e-3f ? at / distance : Vector2.UnitX;
            // Steers back to the circle: at distance 10 the pull is 0.5 outward, at 20 it is 0, at
            // 30 it is 0.5 inward.
            var pull = Math.Clamp((Radius - distance) / Radius, -0.5f, 0.5f);
            stick.SetInput(Vector2.Normalize(new Vector2(-outward.Y, outward.X) + outward * pull));
            travelled += Vector3.Distance(last, player.Position);
            last = player.Position;
        };
        // Three laps: what lies on the path is collected and gone.
        run.Host.RunSeconds(30);
        var consumed = level.numberOfProductConsumed;
        // Taken outside the measured stretch, because building the set allocates.
        var awakeBefore = Awake(level);
        Assert.True(consumed > 0, "the swim collected nothing on its way in");
        // Starts again from zero so that only the measured frames count towards the 300 units.
        travelled = 0;

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.RunFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(level, Level.Instance);
        Assert.True(travelled > 300, $"the swimmer covered only {travelled} units");
        Assert.Equal(consumed, level.numberOfProductConsumed);
        Assert.False(awakeBefore.SetEquals(Awake(level)), "no item woke or went back to sleep while measured");
        Assert.Equal(0, allocated);
        Assert.Empty(run.Problems());
    }

    private static HashSet<SceneObject> Awake(Level level) =>
        level._consumableProducts.Where(i => i.IsAlive && i.GetComponentInChildren<MeshRenderer>() is { Enabled: true }).ToHashSet();
}
