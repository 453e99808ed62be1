namespace Seafloor.Game.Analytics;

/// <summary>Settings of the install-attribution SDK. It is configured but never started.</summary>
public sealed class AppsFlyerSettings : AnalyticsProvider
{
    private bool _appsFlyerAnalyticsProviderInitialized;

    // Developer keys and the application identifier are secrets: never logged, never stored.
    public string? iOSDevKey;
    public string? androidDevKey;
    public string? iOSAppID;

    public override bool TryInitializeSettings()
    {
        AlignInitializedFlag(ref _appsFlyerAnalyticsProviderInitialized);
        return true;
    }

    public override bool TryInitializeProvider() => throw new NotImplementedException();

    public override void TrackGameStarted() => throw new NotImplementedException();

    public override void TrackLevelStarted() => throw new NotImplementedException();

    public static void InstallAppsFlyerAnalyticsPackage() { }

    public static void StartRemovingAppsFlyerAnalytics() { }
}
