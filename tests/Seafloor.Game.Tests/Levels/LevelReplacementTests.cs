using Seafloor.Engine.Core;
using Seafloor.Game.Events;
using Seafloor.Game.Screens;

namespace Seafloor.Game.Tests.Levels;

/// <summary>An urchin's touch replaces the level at once, while the old one lives on to the end of that frame.</summary>
public sealed class LevelReplacementTests
{
    [Fact]
    public void A_completion_wait_ending_in_the_frame_of_a_rebuild_brings_no_panel_over_the_new_level()
    {
        using var scene = new LevelScene(target: 2).Begin();
        var ui = scene.Scene.Ui;
        var completed = 0;
        FlowScene.Listen(scene.Scene.World.Find("UIManager")!, GameEventNames.LevelCompleted, _ => completed++);
        // Started before the level's own wait and ending at the same moment, so it runs first in that frame.
        var urchin = scene.Scene.Flow.AddComponent(new Clock(), "Urchin timer");
        urchin.CallLater(Game.Levels.Level.CompletedScreenDelay, scene.Scene.Levels.OnEnemyEnter);
        var old = scene.Level;
        scene.Consume();
        scene.Consume();
        Assert.True(ui.isLevelCompleted);

        scene.Scene.Flow.Host.RunSeconds(1.5);

        Assert.True(old.SceneObject.IsDestroyed);
        Assert.NotSame(old, scene.Level);
        Assert.Equal(0, completed);
        Assert.False(ui.IsLevelCompletePanelOut);
        Assert.False(ui.isLevelCompleted);
        Assert.Equal(0, UiNavigation.CountSent(NavigationNames.LevelCompleted));
        Assert.Equal(0, ui.levelCompletedAnimation!.CountRestarts(TweenIds.LevelCompleteMoveDown));
    }

    [Fact]
    public void A_level_going_at_the_end_of_the_frame_counts_no_touch()
    {
        using var scene = new LevelScene(target: 3).Begin();
        var old = scene.Level;
        scene.Consume();
        scene.Consume();

        scene.Scene.Levels.OnEnemyEnter();
        scene.Consume(); // would be the old level's third, its target

        Assert.Equal(2, old.numberOfProductConsumed);
        Assert.False(old.IsCompletionStarted);
        Assert.False(scene.Scene.Ui.isLevelCompleted);
    }

    private sealed class Clock : Component;
}
