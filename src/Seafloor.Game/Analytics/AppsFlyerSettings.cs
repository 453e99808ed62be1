/*
 * Keeps an initialised flag in step with Enabled; starting the provider or tracking through this
 * record throws.
 */
namespace Seafloor.Game.Analytics;

/// <summary>Settings of the install-attribution SDK. It is configured but never started.</summary>
public sealed partial class AppsFlyerSettings : AnalyticsProvider
{
    private bool _appsFlyerAnalyticsProviderInitialized;

    public override bool TryInitializeSettings()
    {
        // The result is dropped, so the settings count as usable whether or not the flag changed.
        AlignInitializedFlag(ref _appsFlyerAnalyticsProviderInitialized);
        return true;
    }

    public override bool TryInitializeProvider() => throw new NotImplementedException();

    public override void TrackGameStarted() => throw new NotImplementedException();

    public override void TrackLevelStarted() => throw new NotImplementedException();
}
