using System.Globalization;
using Seafloor.Engine.Core;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Game.Settings;

/// <summary>
/// Starting the game over: the saved coins and level go, play returns to the first level.
/// Settings and statistics stay as they are.
/// </summary>
public static class ProgressReset
{
    /// <summary>The confirmation's question, naming what is lost.</summary>
    public static string Question() => Question(GameManager.Instance?.coins ?? 0, GameManager.Instance?.levelNumber ?? 0);

    /// <summary>The question for these coins and this level index: it names only what there is to lose.</summary>
    public static string Question(int coins, int levelIndex)
    {
        var lost = (coins > 0, levelIndex > 0) switch
        {
            (true, true) => string.Format(CultureInfo.InvariantCulture, "You lose your {0} and go back from level {1} to level 1.", Coins(coins), levelIndex + 1),
            (true, false) => string.Format(CultureInfo.InvariantCulture, "You lose your {0}.", Coins(coins)),
            (false, true) => string.Format(CultureInfo.InvariantCulture, "You go back from level {0} to level 1.", levelIndex + 1),
            _ => "There is no progress to lose yet.",
        };
        return lost + " Settings and statistics are kept.";
    }

    private static string Coins(int coins) => coins == 1 ? "1 coin" : coins.ToString(CultureInfo.InvariantCulture) + " coins";

    public static void Run(World world)
    {
        if (GameManager.Instance is { } game)
        {
            game.coins = 0;
            game.levelNumber = 0;
            game.SaveGameData();
        }
        UIManager.Instance?.OnProgressReset();
        LevelManager.Instance?.StartOver();
        world.Console.Log("Progress was reset: coins and level start over; settings kept");
    }
}
