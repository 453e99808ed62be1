using Seafloor.Game.Bots;
using Seafloor.Game.Events;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Gameplay;

public class CollectingRunTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    public void A_steering_bot_collects_to_the_target_of_level_one_and_the_level_complete_panel_comes(int seed)
    {
        using var s = new SwimScene(target: 10, items: 40, seed: seed, players: """{"playerMovement": [{"playerName": "Fish", "speed": 14, "turnSmoothTime": 480}]}""").Begin();
        var bot = new AutoplayBot();
        s.Host.BeforeFrame = bot.Step;

        // Forty items over a 300 by 300 floor: ten of them are a few hundred units of swimming.
        Assert.True(s.Host.RunUntil(() => s.Scene.Ui.IsLevelCompletePanelOut, maxFrames: 60 * 50), $"collected {s.Level.numberOfProductConsumed} of 10");

        Assert.Equal(10, s.Level.numberOfProductConsumed);
        Assert.True(s.Scene.Ui.isLevelCompleted);
        Assert.Equal(("10", "10", 1f), (s.Display.achieved!.Text, s.Display.target!.Text, s.Display.sliderImage!.FillAmount));
        Assert.Equal("Level 1", s.Scene.Ui.levelCompletedText!.Text);
        Assert.Equal(1, UiNavigation.CountSent(NavigationNames.LevelCompleted));
        Assert.Contains("level_started_1", s.Moments);
        Assert.Contains("Level_Completed_1", s.Moments);
        Assert.True(s.TileRequests > 1, "the swim never crossed a tile's edge");
        Assert.Same(s.Player, s.Camera.target);
        Assert.DoesNotContain(s.Errors, e => e.Contains("Exception", StringComparison.Ordinal));

        // The frozen player stays put while the panel is up, whatever the stick says.
        s.Host.BeforeFrame = null;
        s.Stick(1, 0);
        var resting = s.Player.Position;
        s.Host.RunFrames(20);
        Assert.Equal(resting, s.Player.Position);

        // Leaving the panel builds level 2 with a fresh swimmer that starts waiting again.
        s.Scene.Ui.LoadNextLevel(10);
        s.Host.RunFrame();
        Assert.Equal(1, LevelManager.Instance!.currentLevelNumber);
        Assert.Equal(10, s.Scene.Game.gameData.gameCoins);
        Assert.Equal(0, s.Level.numberOfProductConsumed);
        Assert.False(s.Scene.Ui.isLevelCompleted);
    }
}
