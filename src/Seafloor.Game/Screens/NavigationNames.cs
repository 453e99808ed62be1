namespace Seafloor.Game.Screens;

/// <summary>The names sent to the interface navigation, which shows and hides views when one arrives.</summary>
public static class NavigationNames
{
    public const string GameStarted = "GameStarted";
    public const string BonusLevel = "BonusLevel";
    public const string BonusLevelCompleted = "BonusLevelCompleted";
    public const string LevelCompleted = "LevelCompleted";
    public const string LevelRestarted = "LevelRestarted";

    public static IReadOnlyList<string> All { get; } = new[]
    {
        GameStarted, BonusLevel, BonusLevelCompleted, LevelCompleted, LevelRestarted,
    };
}
