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
    public static string Question()
    {
        var coins = GameManager.Instance?.coins ?? 0;
        var level = (GameManager.Instance?.levelNumber ?? 0) + 1;
        return string.Format(CultureInfo.InvariantCulture,
            "You lose your {0} coins and go back from level {1} to level 1. Settings and statistics are kept.",
            coins, level);
    }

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
