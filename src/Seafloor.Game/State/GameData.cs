using System.Text.Json.Serialization;

namespace Seafloor.Game.State;

/// <summary>The whole saved game: the coin balance and the index of the level to play.</summary>
public sealed class GameData
{
    [JsonConverter(typeof(CoinCountConverter))]
    public int gameCoins;
    [JsonConverter(typeof(LevelIndexConverter))]
    public int currentLevelNumber;

    public GameData()
    {
    }

    public GameData(int coins, int currentLevelNumber)
    {
        gameCoins = coins;
        this.currentLevelNumber = currentLevelNumber;
    }
}
