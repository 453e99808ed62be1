namespace Seafloor.Game.Tests.State;

/// <summary>The shape of the game's own saved state: coins, then the level index.</summary>
public sealed class SaveRecord
{
    public int gameCoins;
    public int currentLevelNumber;
}
