/*
 * Supports only the settings step, which copies Enabled into a private flag; the provider and
 * track operations throw.
 */
namespace Seafloor.Game.Analytics;

/// <summary>Settings of the game-analytics SDK. It is configured but never started.</summary>
public sealed partial class GameAnalyticsSettings : AnalyticsProvider
{
    private bool _gameAnalyticsProviderInitialized;

    public override bool TryInitializeSettings()
    {
        // Whether the flag already matched makes no difference to the caller, who gets true either
        // way.
        AlignInitializedFlag(ref _gameAnalyticsProviderInitialized);
        return true;
    }

    public override bool TryInitializeProvider() => throw new NotImplementedException();

    public override void TrackGameStarted() => throw new NotImplementedException();

    public override void TrackLevelStarted() => throw new NotImplementedException();
}
