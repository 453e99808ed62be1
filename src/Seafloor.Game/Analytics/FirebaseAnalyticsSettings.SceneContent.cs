namespace Seafloor.Game.Analytics;

// The settings tooling's file names and steps; the game never reads or calls them.
public partial class FirebaseAnalyticsSettings
{
    public const string IOSSettingsFileName = "GoogleService-Info";
    public const string AndroidSettingsFileName = "google-services";

    public static void InstallFirebaseAnalyticsPackage() { }

    public static void StartRemovingFirebaseAnalytics() { }
}
