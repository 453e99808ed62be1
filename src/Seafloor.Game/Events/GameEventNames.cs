namespace Seafloor.Game.Events;

/// <summary>The names the game raises through <see cref="EventsManager.RaiseEvent"/>; scene content provides an event for each.</summary>
public static class GameEventNames
{
    public const string GameStarted = "GameStarted";
    public const string ProductConsumed = "ProductConsumed";
    public const string UpdateUI = "UpdateUI";
    public const string LevelCompleted = "LevelCompleted";
    public const string LoadNextLevel = "LoadNextLevel";
    public const string LevelRestarted = "LevelRestarted";
    public const string PlayerCollideWIthEnemy = "PlayerCollideWIthEnemy";

    public static IReadOnlyList<string> All { get; } = new[]
    {
        GameStarted, ProductConsumed, UpdateUI, LevelCompleted, LoadNextLevel, LevelRestarted, PlayerCollideWIthEnemy,
    };
}
