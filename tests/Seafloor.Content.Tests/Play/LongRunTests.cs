/*
 * Lets the bot play until the level index has changed thirty times and counts what happens on the
 * way. Each turn of the loop waits for a new Level.Instance or a new index: the same index means
 * that the level was rebuilt, another one is an advance. The closing checks on the counters make
 * sure that the run really met the wrap, a bonus screen, a transition and a rebuild.
 */
using System.Numerics;
using Seafloor.Game.Levels;
using Seafloor.Game.State;

namespace Seafloor.Content.Tests.Play;

public sealed class LongRunTests
{
    [Fact]
    public void Thirty_levels_in_a_row_through_the_wrap_with_bonus_transition_and_an_enemy_rebuild()
    {
        using var run = new GameRun(seed: 20);
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        var advances = 0;
        var rebuilds = 0;
        var bonusScreens = 0;
        var transitions = 0;
        var wrapped = false;
        var index = LevelManager.Instance!.currentLevelNumber;
        var level = Level.Instance!;
        var touchedEnemy = false;

        while (advances < 30)
        {
            Assert.True(run.Host.RunUntil(() => Level.Instance != level || LevelManager.Instance!.currentLevelNumber != index, 60 * 20 * 5),
                $"stuck on level index {index}");
            var now = LevelManager.Instance!.currentLevelNumber;
            if (now == index)
            {
                rebuilds++;
            }
            else
            {
                advances++;
                if (now < index) wrapped = true;
                // Here index and level still describe the level just left. Indexes 0, 8, 16 and so
                // on divide by 8, and the completion flag leaves out those finished by play, such
                // as level 0.
                if (index % 8 == 0 && !level.IsCompletionStarted) transitions++;
                if (level.IsBonusEnded) bonusScreens++;
                // After every step the save holds the level being played and the balance in play.
                var saved = GameSaver.Load<GameData>(GameManager.SaveName)!;
                Assert.Equal(now, saved.currentLevelNumber);
                Assert.Equal(GameManager.Instance!.coins, saved.gameCoins);
            }
            index = now;
            level = Level.Instance!;

            // Once, on the first enemy level, swim straight into an urchin.
            if (!touchedEnemy && level.isEnemyLevel && level.enemyParent!.Children.Count > 0)
            {
                // Set before the move so that it happens once; otherwise the player could be put
                // back on an urchin after each rebuild.
                touchedEnemy = true;
                level._playerInstantiated!.Position = level.enemyParent.Children[0].Position + new Vector3(0, 1, 0);
            }
        }

        Assert.True(wrapped, "the run never wrapped past the last level");
        Assert.True(bonusScreens >= 1, "no bonus level ended on its bonus screen");
        Assert.True(transitions >= 1, "no transition level moved on by itself");
        Assert.True(rebuilds >= 1, "no enemy touch rebuilt a level");
        Assert.DoesNotContain(run.Problems(), p => p.Contains("Exception"));
    }
}
