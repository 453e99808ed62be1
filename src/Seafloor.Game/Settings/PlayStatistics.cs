using Seafloor.Engine.Core;
using Seafloor.Engine.Preferences;

namespace Seafloor.Game.Settings;

/// <summary>
/// What the player has done over all runs: levels completed, coins earned and time played,
/// kept in the preferences. Counts stop at their largest value rather than wrap.
/// </summary>
public sealed class PlayStatistics : IWorldService<PlayStatistics>
{
    public const string LevelsKey = "StatsLevelsCompleted";
    public const string CoinsKey = "StatsCoinsEarned";
    public const string SecondsKey = "StatsPlaySeconds";

    private readonly PreferenceStore _preferences;
    private double _unsavedSeconds;

    public PlayStatistics(PreferenceStore preferences)
    {
        _preferences = preferences;
        LevelsCompleted = Math.Max(0, preferences.GetInt(LevelsKey));
        CoinsEarned = Math.Max(0, preferences.GetInt(CoinsKey));
        SavedSeconds = Math.Max(0, preferences.GetInt(SecondsKey));
    }

    /// <summary>Made from the world's preferences the first time the world is asked for it.</summary>
    public static PlayStatistics Create(World world) => new PlayStatistics(world.Preferences);

    public int LevelsCompleted { get; private set; }
    public int CoinsEarned { get; private set; }
    private int SavedSeconds { get; set; }

    /// <summary>Whole seconds played, those not yet written included.</summary>
    public int PlaySeconds => (int)Math.Min(int.MaxValue, SavedSeconds + Math.Floor(_unsavedSeconds));

    public void LevelCompleted()
    {
        if (LevelsCompleted == int.MaxValue) return;
        LevelsCompleted++;
        _preferences.SetInt(LevelsKey, LevelsCompleted);
    }

    public void CoinsPaid(int coins)
    {
        if (coins <= 0) return;
        CoinsEarned = (int)Math.Min(int.MaxValue, (long)CoinsEarned + coins);
        _preferences.SetInt(CoinsKey, CoinsEarned);
    }

    /// <summary>Counts play time; written now and then by <see cref="SaveTime"/>, not every frame.</summary>
    public void Played(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0) _unsavedSeconds += seconds;
    }

    public void SaveTime()
    {
        var whole = Math.Floor(_unsavedSeconds);
        if (whole < 1) return;
        _unsavedSeconds -= whole;
        SavedSeconds = (int)Math.Min(int.MaxValue, SavedSeconds + whole);
        _preferences.SetInt(SecondsKey, SavedSeconds);
    }

    /// <summary>"1 h 05 min", "12 min 03 s" or "42 s".</summary>
    public static string FormatTime(int seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (t.TotalHours >= 1) return string.Format(inv, "{0} h {1:00} min", (long)t.TotalHours, t.Minutes);
        if (t.TotalMinutes >= 1) return string.Format(inv, "{0} min {1:00} s", t.Minutes, t.Seconds);
        return string.Format(inv, "{0} s", t.Seconds);
    }
}
