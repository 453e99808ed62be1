namespace Seafloor.Game.Analytics;

// The settings tooling's steps; they do nothing while the game runs, and the game never calls them.
public partial class GameAnalyticsSettings
{
    public static void InstallGameAnalyticsPackage() { }

    public static void StartRemovingGameAnalytics() { }
}
