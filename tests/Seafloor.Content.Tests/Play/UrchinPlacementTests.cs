/*
 * Builds two enemy levels 150 times each and checks that no urchin lies within the clearance
 * around the swimmer's start or outside the field. Placement varies by chance, so one build would
 * prove little.
 */
using Seafloor.Content.Templates;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;

namespace Seafloor.Content.Tests.Play;

public sealed class UrchinPlacementTests
{
    [Fact]
    public void No_urchin_lies_where_it_stings_a_swimmer_who_has_not_moved_yet()
    {
        using var run = new GameRun(3);
        run.Autoplay = false;
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        // The last enemy level holds the most urchins; left to chance, about one build in a
        // hundred put one on the swimmer's start.
        foreach (var index in new[] { LevelTemplates.EnemyLevels[^1], LevelTemplates.EnemyLevels[0] })
        {
            for (var build = 0; build < 150; build++)
            {
                // The load event moves on by one, so the number is set one short of the wanted
                // level.
                LevelManager.Instance!.currentLevelNumber = index - 1;
                LevelManager.Instance.OnLoadNextLevelEvent();
                var level = Level.Instance!;
                var start = level._playerInstantiated!.Position;
                // Urchins of the level just replaced may still be found, and would upset the
                // count.
                var urchins = run.World.FindComponents<EnemyController>().Where(e => !e.SceneObject.IsScheduledForDestruction).ToList();
                Assert.Equal(level.enemies.Sum(g => g.numberOfEnemiesToSpawned), urchins.Count);
                foreach (var urchin in urchins)
                {
                    var p = urchin.SceneObject.Position;
                    // Distance on the X and Z plane only; height is left out.
                    var across = MathF.Sqrt((p.X - start.X) * (p.X - start.X) + (p.Z - start.Z) * (p.Z - start.Z));
                    Assert.True(across >= Level.StartClearance - 1e-3f, $"level {index + 1}, build {build}: an urchin lies {across:0.00} from the start");
                    Assert.InRange(p.X, -150, 150);
                    Assert.InRange(p.Z, -150, 150);
                }
                // A sting would rebuild the level, so the same instance after three frames means
                // none happened.
                run.Host.RunFrames(3);
                Assert.Same(level, Level.Instance);
            }
        }
    }
}
