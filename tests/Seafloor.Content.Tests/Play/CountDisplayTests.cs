/*
 * Lets the bot finish the first level and compares the count, target and bar on screen with the
 * second level's own numbers.
 */
using System.Globalization;
using Seafloor.Game.Flow;
using Seafloor.Game.Gameplay;

namespace Seafloor.Content.Tests.Play;

public sealed class CountDisplayTests
{
    [Fact]
    public void The_next_level_shows_its_own_count_and_target_not_the_last_levels()
    {
        using var run = new GameRun();
        Assert.True(run.Host.RunUntil(() => run.InGame, 200));
        Assert.True(run.Host.RunUntil(() => LevelManager.Instance!.currentLevelNumber == 1, 20 * 60 * 20), "level 1 was never left");
        run.Host.RunFrames(2);

        var level = Level.Instance!;
        var display = PlayerController.Instance!;
        Assert.True(display.IsLive);
        // Compared with the live level and not with "0", because the bot plays on and may have
        // collected something already.
        Assert.Equal(level.numberOfProductConsumed.ToString(CultureInfo.InvariantCulture), display.achieved!.Text);
        Assert.Equal(level.productsConsumables.target.ToString(CultureInfo.InvariantCulture), display.target!.Text);
        // The cast prevents integer division: 3 of 10 must give 0.3, not 0.
        Assert.Equal((float)level.numberOfProductConsumed / level.productsConsumables.target, display.sliderImage!.FillAmount, 3);
    }
}
