/*
 * Checks that an enemy reports the player's touch through an event carrying the enemy itself. Each
 * test places a swimmer out of reach, runs a frame, moves the swimmer onto the enemies and reads
 * the events recorded by the stage. Unlike a collectible, an enemy needs no waking step, so one
 * frame after the move is enough.
 */
using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Physics;
using Seafloor.Game.Gameplay;

namespace Seafloor.Game.Tests.Gameplay;

public class EnemyControllerTests
{
    private static SceneObject Enemy(PlayStage s, Vector3 at)
    {
        var enemy = s.World.Add(new SceneObject("Spiky"));
        enemy.AddComponent(new SphereCollider { Radius = 1 });
        enemy.AddComponent<EnemyController>();
        enemy.Position = at;
        return enemy;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_players_touch_is_reported_with_the_enemy_also_after_completion(bool completed)
    {
        using var s = new PlayStage();
        s.Ui.isLevelCompleted = completed;
        // A proximity radius of 0.1 lies inside the body's radius of 0.5, so the body is what
        // reaches the enemy first.
        var player = s.Swimmer(new Vector3(-40, 0, 0), radius: 0.1f);
        var enemy = Enemy(s, Vector3.Zero);
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        s.T.Host.RunFrame();
        var payload = Assert.Single(s.RaisedAs("PlayerCollideWIthEnemy"));
        Assert.Same(enemy, payload.GameObjectEventValue);
        Assert.Equal((0, 0f, null), (payload.IntegerEventValue, payload.FloatEventValue, payload.StringEventValue));
    }

    [Fact]
    public void Two_enemies_touched_in_one_step_are_two_reports()
    {
        using var s = new PlayStage();
        var player = s.Swimmer(new Vector3(-40, 0, 0), radius: 0.1f);
        // Enemy radius 1 plus body radius 0.5 gives a reach of 1.5. With both enemies 0.5 from the
        // origin, one step overlaps the two together.
        var a = Enemy(s, new Vector3(0.5f, 0, 0));
        var b = Enemy(s, new Vector3(-0.5f, 0, 0));
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        s.T.Host.RunFrame();
        var reported = s.RaisedAs("PlayerCollideWIthEnemy").Select(p => p.GameObjectEventValue).ToList();
        Assert.Equal(2, reported.Count);
        // The order of the two reports is left open, so only membership is checked.
        Assert.Contains(a, reported);
        Assert.Contains(b, reported);
    }

    [Fact]
    public void Anything_but_the_player_passes_unreported()
    {
        using var s = new PlayStage();
        var player = s.Swimmer(new Vector3(-40, 0, 0), radius: 0.1f);
        player.FindChild("Body")!.Tag = "consumable";
        Enemy(s, Vector3.Zero);
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        s.T.Host.RunFrames(2);
        Assert.Empty(s.RaisedAs("PlayerCollideWIthEnemy"));
    }
}
