/*
 * Plays one run of the game by hand and follows the ground shadows of the swimmer and of a single
 * find. The test moves the swimmer, runs a frame or two, and looks the shadow up again through
 * ShadowOf. Its stages build on one another: the find is first asleep, then woken, left, woken
 * again, shifted and at last eaten, so their order matters.
 */
using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Content.Templates;
using Seafloor.Content.Tests.Play;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Levels;
using Seafloor.Game.Gameplay;

namespace Seafloor.Content.Tests.Templates;

public sealed class GroundShadowTests
{
    /// <summary>
    /// The swimmer's shadow follows it across the sand, lying on the sand (not under it, not
    /// floating); a sleeping find casts none, a woken one does (each time it wakes), and an eaten
    /// one's goes with its body.
    /// </summary>
    [Fact]
    public void Shadows_lie_on_the_sand_under_the_swimmer_and_under_the_finds_that_are_drawn()
    {
        using var run = new GameRun(seed: 6);
        // With autoplay off, the swimmer's place is set by the test.
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        var level = Level.Instance!;
        var player = level._playerInstantiated!;

        foreach (var to in new[] { new Vector3(7.3f, 0, -3.1f), new Vector3(31.7f, 0, 12.9f), new Vector3(-44.2f, 0, 28.6f) })
        {
            // The targets give X and Z; the swimmer keeps its own height, so their zero Y is never
            // used.
            player.Position = to with { Y = player.Position.Y };
            run.Host.RunFrame();
            var shadow = ShadowOf(player);
            Assert.True(shadow.IsLive, "the swimmer casts no shadow");
            var at = shadow.SceneObject.Position;
            Assert.Equal(player.Position.X, at.X, 0.01f);
            Assert.Equal(player.Position.Z, at.Z, 0.01f);
            // The sand is uneven, so its height is taken at the shadow's own X and Z; the shadow
            // may lie up to one unit above it.
            var sand = GameArt.FloorY + FloorModels.SandHeight(at.X, at.Z);
            Assert.InRange(at.Y, sand, sand + 1f);
            Assert.True(at.Y < player.Position.Y, "the shadow is above the swimmer");
        }

        // The farthest find is picked because it has to be asleep at the start, which the next
        // checks confirm.
        var item = level._consumableProducts.Select(o => o.GetComponent<ConsumableProduct>()!)
            .OrderByDescending(c => Vector3.Distance(c.SceneObject.Position, player.Position)).First();
        Assert.False(item.consumableMesh!.IsLive);
        Assert.False(ShadowOf(item.SceneObject).IsLive, "a sleeping find casts a shadow");

        // Twenty units is near enough to wake the find yet too far to eat it; ninety, used below,
        // is far enough to send it back to sleep.
        player.Position = item.SceneObject.Position + new Vector3(20, 2, 0);
        run.Host.RunFrame();
        run.Host.RunFrame();
        Assert.True(item.consumableMesh.IsLive, "the find did not wake");
        Assert.True(ShadowOf(item.SceneObject).IsLive, "a woken find casts no shadow");

        // Left behind, the find sleeps and its shadow goes; come back, and both are there again.
        player.Position = item.SceneObject.Position + new Vector3(90, 2, 0);
        run.Host.RunFrame();
        run.Host.RunFrame();
        Assert.False(item.consumableMesh.IsLive, "the find did not go back to sleep");
        Assert.False(ShadowOf(item.SceneObject).IsLive, "a find put back to sleep still casts a shadow");
        player.Position = item.SceneObject.Position + new Vector3(20, 2, 0);
        run.Host.RunFrame();
        run.Host.RunFrame();
        Assert.True(item.consumableMesh.IsLive, "the find did not wake again");
        Assert.True(ShadowOf(item.SceneObject).IsLive, "a find woken a second time casts no shadow");
        Assert.Equal(item.SceneObject.Position.X, ShadowOf(item.SceneObject).SceneObject.Position.X, 0.01f);

        // A find that is carried off (here a few units along the sand) takes its shadow along.
        var shifted = item.SceneObject.Position + new Vector3(3.5f, 0, -2.5f);
        // The shift brings the find to about 17 units from the swimmer, still within the distance
        // that woke it, so its shadow stays drawn while it moves.
        item.SceneObject.Position = shifted;
        run.Host.RunFrame();
        var under = ShadowOf(item.SceneObject).SceneObject.Position;
        Assert.Equal(shifted.X, under.X, 0.01f);
        Assert.Equal(shifted.Z, under.Z, 0.01f);
        var sandThere = GameArt.FloorY + FloorModels.SandHeight(under.X, under.Z);
        Assert.InRange(under.Y, sandThere, sandThere + 1f);

        // Same X and Z and two units up counts as a touch, so the find is eaten.
        player.Position = item.SceneObject.Position + new Vector3(0, 2, 0);
        run.Host.RunFrame();
        run.Host.RunFrame();
        Assert.True(item.IsConsumed);
        Assert.False(ShadowOf(item.SceneObject).IsLive, "an eaten find still casts a shadow");
    }

    /// <summary>
    /// Looks among direct children and throws if none is named "Shadow", so a shadow that is gone
    /// must still exist as an object whose renderer is not live.
    /// </summary>
    private static MeshRenderer ShadowOf(Seafloor.Engine.Core.SceneObject owner) =>
        owner.Children.First(c => c.Name == "Shadow").GetComponent<MeshRenderer>()!;
}
