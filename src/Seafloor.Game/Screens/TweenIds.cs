namespace Seafloor.Game.Screens;

/// <summary>The tween identifiers the game restarts on the interface manager's two tween components.</summary>
public static class TweenIds
{
    /// <summary>On the timer tween component: brings the bonus countdown into view.</summary>
    public const string TimerMoveUp = "TimerMoveUp";

    /// <summary>On the level-complete tween component: brings the level-complete panel in.</summary>
    public const string LevelCompleteMoveDown = "LevelCompleteMoveDown";

    /// <summary>On the level-complete tween component: takes the level-complete panel away.</summary>
    public const string LevelCompleteMoveUp = "LevelCompleteMoveUp";

    public static IReadOnlyList<string> All { get; } = new[] { TimerMoveUp, LevelCompleteMoveDown, LevelCompleteMoveUp };
}
