using Seafloor.Engine.Preferences;

namespace Seafloor.Services.Analytics;

/// <summary>
/// The install's analytics id: random, made the first time the game runs in a data folder and kept
/// in the preferences, so it survives restarts and a reset of the progress (which keeps the
/// preferences). It names no person and is derived from nothing on the machine.
/// </summary>
public static class InstallId
{
    public const string PreferenceKey = "AnalyticsInstallId";

    /// <summary>The id kept in <paramref name="preferences"/>; a missing or malformed one is replaced by a new one.</summary>
    public static string Of(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var kept = preferences.GetString(PreferenceKey);
        if (IsWellFormed(kept)) return kept;
        var made = Guid.NewGuid().ToString("N");
        preferences.SetString(PreferenceKey, made);
        return made;
    }

    /// <summary>32 lower-case hexadecimal digits, as the game makes them.</summary>
    public static bool IsWellFormed(string? id)
    {
        if (id is not { Length: 32 }) return false;
        foreach (var c in id)
            if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        return true;
    }
}
