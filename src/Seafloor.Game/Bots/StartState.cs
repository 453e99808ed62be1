using Seafloor.Game.Levels;
using Seafloor.Game.State;

namespace Seafloor.Game.Bots;

/// <summary>What a start of the game must find after an orderly quit: the coins, the level and the launch count it left.</summary>
public sealed record StartState(int Coins, int LevelIndex, int LaunchCount)
{
    /// <summary>What the game holds as it quits; null when it never reached the game scene.</summary>
    public static StartState? Of()
    {
        if (GameManager.Instance is not { } game || LevelManager.Instance is not { } levels) return null;
        return new StartState(game.coins, levels.currentLevelNumber, GameManager.SaturatingAdd(game.numberOfTimesPlayerStartsTheGame, 1));
    }
}
