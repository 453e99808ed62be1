namespace Seafloor.Game.Screens;

/// <summary>
/// The game's screens from the bottom, as the interface's stack orders them: an open screen of
/// a higher layer is in charge over any of a lower one, and within one layer the one opened
/// last is on top.
/// </summary>
public static class ScreenLayers
{
    /// <summary>The game's own interface and its small panels (the top bar's settings).</summary>
    public const int GameInterface = 0;

    /// <summary>The level-complete panel, the bonus screen and the restart question.</summary>
    public const int LevelPanel = 1;

    public const int RatingPrompt = 2;

    /// <summary>The pause menu and the settings screen over it. Back that nothing takes below it opens the menu.</summary>
    public const int PauseMenu = 3;

    public const int ReviewSheet = 4;

    public const int Advertisement = 5;
}
