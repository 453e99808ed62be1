/*
 * Lets the swimmer eat one find and counts the sparks that PickupBursts shows, with reduced motion
 * off and on. The setting is changed once the game is running and before the find is touched, so
 * it must take effect without a restart.
 */
using System.Numerics;
using Seafloor.Content.Templates;
using Seafloor.Content.Tests.Play;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Tests.Templates;

public sealed class PickupBurstsTests
{
    /// <summary>Eating a find bursts sparks there that are gone within a second; under reduced motion nothing bursts.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Eating_a_find_bursts_sparks_over_it_unless_motion_is_reduced(bool reduced)
    {
        using var run = new GameRun(seed: 9) { Autoplay = false };
        Assert.True(run.Host.RunUntil(() => run.InGame, 400));
        run.World.Services.Get<PlayerSettings>().ReducedMotion = reduced;
        var level = Level.Instance!;
        var player = level._playerInstantiated!;
        // The nearest find will do, since the swimmer is put right over it.
        var item = level._consumableProducts.Select(o => o.GetComponent<ConsumableProduct>()!)
            .OrderBy(c => Vector3.Distance(c.SceneObject.Position, player.Position)).First();
        var bursts = PickupBursts.Instance!;
        Assert.Equal(0, bursts.Running);

        player.Position = item.SceneObject.Position + new Vector3(0, 2, 0);
        Assert.True(run.Host.RunUntil(() => item.IsConsumed, 20));
        var sparks = new List<MeshRenderer>();
        // Idle sparks are included so that this one list can be checked again after the burst has
        // ended.
        bursts.SceneObject.GetComponentsInChildren(sparks, includeInactive: true);
        var live = sparks.Where(s => s.IsLive).ToList();
        if (reduced)
        {
            Assert.Equal(0, bursts.Running);
            Assert.Empty(live);
            return;
        }
        Assert.Equal(1, bursts.Running);
        Assert.Equal(PickupBursts.Sparks, live.Count);
        run.Host.RunFrame();
        // One frame on, the sparks must have left the centre, at least 0.5 units out, yet still be
        // within 6 of the find.
        Assert.All(live, s => Assert.InRange(Vector3.Distance(s.SceneObject.Position, item.SceneObject.Position), 0.5f, 6f));
        run.Host.RunSeconds(1);
        Assert.Equal(0, bursts.Running);
        Assert.DoesNotContain(sparks, s => s.IsLive);
    }
}
