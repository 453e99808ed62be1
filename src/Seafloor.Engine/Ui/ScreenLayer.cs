namespace Seafloor.Engine.Ui;

/// <summary>
/// Where a screen sits among the others, from the bottom. An open screen of a higher layer is
/// in charge over any of a lower one; within one layer the one opened last is on top.
/// </summary>
public enum ScreenLayer
{
    /// <summary>The game's own interface and its small panels (the top bar's settings).</summary>
    GameInterface = 0,
    /// <summary>The level-complete panel and the bonus screen.</summary>
    LevelPanel = 1,
    RatingPrompt = 2,
    PauseMenu = 3,
    ReviewSheet = 4,
    Advertisement = 5,
}
