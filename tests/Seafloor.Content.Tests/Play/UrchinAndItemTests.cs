using System.Numerics;
using Seafloor.Engine.Physics;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;

namespace Seafloor.Content.Tests.Play;

public sealed class UrchinAndItemTests
{
    /// <summary>
    /// The swimmer meets an urchin and a collectible lying on it in one physics step: the
    /// urchin rebuilds the level, and the old level's item must count for neither level.
    /// </summary>
    [Theory]
    [InlineData(false)] // a plain touch: the new level must not start counted
    [InlineData(true)]  // the touch that would reach the old target: the new level must not freeze
    public void An_urchin_and_an_item_touched_in_one_step_leave_the_rebuilt_level_fresh_and_playable(bool reachesTarget)
    {
        using var run = new GameRun(seed: 3);
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        for (var i = 0; i < 3; i++) LevelManager.Instance!.OnLoadNextLevelEvent(); // index 3 lays urchins
        run.Host.RunFrame();

        var old = Level.Instance!;
        var player = old._playerInstantiated!;
        var urchin = old.enemyParent!.Children[0];
        Assert.NotNull(urchin.GetComponent<EnemyController>());
        var item = old._consumableProducts[0].GetComponent<ConsumableProduct>()!;
        if (reachesTarget) old.numberOfProductConsumed = old.productsConsumables.target - item.collectableValue;

        // The item is laid on the urchin and the swimmer waits nearby, inside its wake radius.
        item.SceneObject.Position = urchin.Position;
        player.Position = new Vector3(urchin.Position.X + 20, player.Position.Y, urchin.Position.Z);
        run.Host.RunFrame();
        Assert.True(item.GetComponent<BoxCollider>()!.Enabled, "the item did not wake");

        player.Position = new Vector3(urchin.Position.X, player.Position.Y, urchin.Position.Z);
        run.Host.RunFrame();

        var rebuilt = Level.Instance!;
        Assert.NotSame(old, rebuilt);
        Assert.True(old.SceneObject.IsDestroyed);
        Assert.Equal(0, rebuilt.numberOfProductConsumed);
        Assert.Equal("0", PlayerController.Instance!.achieved!.Text);
        Assert.False(UIManager.Instance!.isLevelCompleted, "the rebuilt level is frozen");

        run.Host.RunSeconds(2);
        Assert.False(UIManager.Instance.isLevelCompleted, "the rebuilt level is frozen");
        Assert.False(UIManager.Instance.IsLevelCompletePanelOut);
        Assert.False(rebuilt.IsCompletionStarted);
        Assert.DoesNotContain(run.Problems(), p => p.Contains("Exception"));
    }
}
