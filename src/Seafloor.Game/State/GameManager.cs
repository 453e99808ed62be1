using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;

namespace Seafloor.Game.State;

/// <summary>
/// The game scene's holder of the player's lasting state: coins and level index (saved as
/// "PlayerData") and the launch count (kept in the preferences, advanced at quit).
/// </summary>
public sealed partial class GameManager : Component
{
    public const string SaveName = "PlayerData";
    public const string LaunchCountKey = "NumberOfTimesPlayerStartsTheGame";
    public const string LastAdShownKey = "LastAdShownOn";

    public static GameManager? Instance => World.Designated<GameManager>();

    /// <summary>The record of coins and level index: the one place the game holds them, saved as it stands.</summary>
    public GameData gameData = new();

#pragma warning disable IDE1006 // the game's fixed names
    /// <summary>The balance, read from and written to <see cref="gameData"/>; the value set on the component only matters when nothing is saved.</summary>
    public int coins { get => gameData.gameCoins; set => gameData.gameCoins = value; }

    /// <summary>The level index, read from and written to <see cref="gameData"/>; the value set on the component only matters when nothing is saved.</summary>
    public int levelNumber { get => gameData.currentLevelNumber; set => gameData.currentLevelNumber = value; }
#pragma warning restore IDE1006

    /// <summary>The launch count of this run of the application.</summary>
    public int numberOfTimesPlayerStartsTheGame;

    private bool _saveFailing;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
        LoadGameData();
    }

    private void LoadGameData()
    {
        var saved = GameSaver.Load<GameData>(SaveName);
        // A pipe or a device in the save's place was named once by the load; the saves that then
        // fail add no more lines.
        _saveFailing = SafeFile.KindOf(SafeFile.FinalTarget(GameSaver.PathFor(SaveName))) is not (FileKind.Missing or FileKind.Regular);
        // Nothing saved: the record starts from the values set on the component.
        gameData = saved ?? new GameData(coins, levelNumber);
    }

    protected override void OnFirstFrame()
    {
        var preferences = World.Preferences;
        if (preferences.HasKey(LaunchCountKey))
        {
            // A count edited past a whole int (1E+13, 7.5) is held to the nearest one, not started over.
            var edited = Math.Clamp(Math.Truncate((double)preferences.GetFloat(LaunchCountKey)), int.MinValue, int.MaxValue);
            numberOfTimesPlayerStartsTheGame = preferences.GetInt(LaunchCountKey, (int)edited);
            return;
        }
        numberOfTimesPlayerStartsTheGame++;
        preferences.SetInt(LaunchCountKey, numberOfTimesPlayerStartsTheGame);
    }

    protected override void OnQuit() =>
        World.Preferences.SetInt(LaunchCountKey, SaturatingAdd(numberOfTimesPlayerStartsTheGame, 1));

    /// <summary>Adds coins to the balance; an edited save near the top stays at the top instead of wrapping.</summary>
    public void AddCoins(int amount) => coins = SaturatingAdd(coins, amount);

    /// <summary>a + b held to the range of an int: counts that an edited file puts near a bound stay there.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>Writes coins and level index; a save that cannot be written is logged and play goes on.</summary>
    public void SaveGameData()
    {
        var console = World.Console;
        string path;
        byte[] bytes;
        try
        {
            // Encoded now, so the bytes are this moment's coins and level whenever the disk takes them.
            (path, bytes) = GameSaver.Encode(SaveName, gameData);
        }
        catch (Exception e)
        {
            Saved(e, console);
            return;
        }
        // The outcome may come after this object left the scene: it needs nothing but the console.
        World.Files.Write(path, bytes, failure => Saved(failure, console));
    }

    // The outcome of a save, on the main thread (at once, or when a write behind the frames is done).
    private void Saved(Exception? failure, GameConsole console)
    {
        if (failure is null)
        {
            _saveFailing = false;
            return;
        }
        // A full disk fails every save of the run: one line, until a save gets through again.
        if (_saveFailing) return;
        _saveFailing = true;
        if (console.ReportedForAllStores(failure)) return;
        Logger.LogError($"The game could not be saved ({failure.Message}); play goes on and the next save tries again");
    }
}
