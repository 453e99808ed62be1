namespace Seafloor.Game.Analytics;

/// <summary>
/// The settings record of one analytics service, kept inside <see cref="AnalyticSettings"/>.
/// The package identifiers and the static operations serve the settings tooling and do
/// nothing while the game runs.
/// </summary>
public abstract partial class AnalyticsProvider
{
    public bool Enabled;

    /// <summary>Brings the record's initialised flag in line with <see cref="Enabled"/>; true when the settings are usable.</summary>
    public abstract bool TryInitializeSettings();

    /// <summary>Starts the service if the record says so.</summary>
    public abstract bool TryInitializeProvider();

    public abstract void TrackGameStarted();

    public abstract void TrackLevelStarted();

    /// <summary>The flag step every record shares: true when the flag already matches, else the flag follows <see cref="Enabled"/>.</summary>
    protected bool AlignInitializedFlag(ref bool initialized)
    {
        if (Enabled == initialized) return true;
        initialized = Enabled;
        return false;
    }

    /// <summary>Records carry developer keys: their text form names the record only.</summary>
    public override string ToString() => $"{GetType().Name} (Enabled: {Enabled})";
}
