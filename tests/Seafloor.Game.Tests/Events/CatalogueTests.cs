/*
 * Pins down the names that events, navigation and tweens go by, and checks how the event catalogue
 * is built and searched.
 */
using Seafloor.Game.Events;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Events;

public sealed class CatalogueTests
{
    [Fact]
    public void The_names_are_exactly_those_the_scene_content_expects()
    {
        Assert.Equal(
            new[] { "GameStarted", "ProductConsumed", "UpdateUI", "LevelCompleted", "LoadNextLevel", "LevelRestarted", "PlayerCollideWIthEnemy" },
            GameEventNames.All);
        Assert.Equal(new[] { "GameStarted", "BonusLevel", "BonusLevelCompleted", "LevelCompleted", "LevelRestarted" }, NavigationNames.All);
        Assert.Equal(new[] { "TimerMoveUp", "LevelCompleteMoveDown", "LevelCompleteMoveUp" }, TweenIds.All);
    }

    [Fact]
    public void Each_catalogue_is_a_fresh_set_of_events_one_per_name()
    {
        var first = GameEventCatalogue.CreateAll();
        var second = GameEventCatalogue.CreateAll();

        Assert.Equal(GameEventNames.All, first.Select(e => e!.Name));
        Assert.All(first, e => Assert.Empty(e!.eventListeners));
        // Pairs events by position. Distinct objects keep listeners joined to one catalogue out of
        // the other.
        Assert.All(first.Zip(second), pair => Assert.NotSame(pair.First, pair.Second));
    }

    [Fact]
    public void Finding_a_name_the_catalogue_lacks_says_which()
    {
        // Differs from "GameStarted" only in case, so the lookup has to be case-sensitive to fail
        // here.
        var e = Assert.Throws<KeyNotFoundException>(() => GameEventCatalogue.Find(GameEventCatalogue.CreateAll(), "gamestarted"));
        Assert.Contains("\"gamestarted\"", e.Message);
    }
}
