namespace Seafloor.Game.Analytics;

// The record's keys and the settings tooling's steps; the game never reads or calls them.
public partial class AppsFlyerSettings
{
#pragma warning disable IDE1006 // the game's fixed names
    // Developer keys and the application identifier are secrets: never logged, never stored.
    public string? iOSDevKey;
    public string? androidDevKey;
    public string? iOSAppID;

    public static void InstallAppsFlyerAnalyticsPackage() { }

    public static void StartRemovingAppsFlyerAnalytics() { }
#pragma warning restore IDE1006
}
