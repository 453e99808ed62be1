namespace Seafloor.Game.Analytics;

// The settings tooling's package names and steps; they do nothing while the game runs, and the game never calls them.
public partial class AnalyticsProvider
{
    public const string GameAnalyticsPackage = "com.brinefieldinc.thirdparty.game-analytics";
    public const string AppsFlyerPackage = "com.brinefieldinc.thirdparty.appsflyer";
    public const string FirebaseAnalyticsPackage = "com.google.firebase-analytics";

    public static IReadOnlyList<string> Symbols { get; } = Array.Empty<string>();

    public static void PackageRemovalProgress() { }

    public static void RemoveScriptingDefineSymbol(string symbolToRemove) { }
}
