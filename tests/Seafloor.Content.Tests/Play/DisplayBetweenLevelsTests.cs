/*
 * Plays a seeded run with the bot until at least three products are consumed, then rebuilds the
 * level by one of three routes and reads the display two frames later. Each route must leave the
 * count at 0, the bar empty and the target text equal to the new level's own.
 */
using Seafloor.Game.Gameplay;
using Seafloor.Game.Levels;

namespace Seafloor.Content.Tests.Play;

public class DisplayBetweenLevelsTests
{
    public static TheoryData<string> Rebuilds => new() { "next", "restart", "enemy" };

    [Theory]
    [MemberData(nameof(Rebuilds))]
    public void Every_level_built_starts_the_count_and_bar_from_nothing(string rebuild)
    {
        using var run = new GameRun(seed: 11);
        Assert.True(run.Host.RunUntil(() => run.InGame && Level.Instance!.numberOfProductConsumed >= 3, 20_000));
        var display = PlayerController.Instance!;
        Assert.NotEqual("0", display.achieved!.Text);

        // The bot stops before the rebuild, or it could consume products in the frames before the
        // checks.
        run.Autoplay = false;
        switch (rebuild)
        {
            case "next": LevelManager.Instance!.OnLoadNextLevelEvent(); break;
            case "restart": LevelManager.Instance!.OnRestartLevelEvent(); break;
            case "enemy": LevelManager.Instance!.OnEnemyEnter(); break;
        }
        run.Host.RunFrames(2);

        Assert.Equal("0", display.achieved.Text);
        Assert.Equal(Level.Instance!.productsConsumables.target.ToString(), display.target!.Text);
        Assert.Equal(0f, display.sliderImage!.FillAmount);
    }
}
