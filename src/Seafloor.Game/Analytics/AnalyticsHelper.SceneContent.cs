namespace Seafloor.Game.Analytics;

// Kept for scene content, which may call it; nothing in the game does.
public static partial class AnalyticsHelper
{
    public static void LogSplashScreenViewedEvent()
    {
        try { Manager().TrackLevelStarted(SPLASH_SCREEN_VIEWED); }
        catch (Exception e) { Report(e); }
    }
}
