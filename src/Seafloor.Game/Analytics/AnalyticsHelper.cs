/*
 * Turns game moments into calls on the current AnalyticsManager, which is looked up afresh for
 * every report, so no state is held here between calls. Simple moments go through Custom as an
 * event name plus a whole number. Game completion and the advertisement moments call their own
 * tracking methods on the manager and send text instead. In both routes the lookup and the call
 * share one try block, and Report logs what it catches, so a caller gets no result and cannot tell
 * whether a report succeeded.
 */
using System.Globalization;

namespace Seafloor.Game.Analytics;

/// <summary>
/// One operation per reported moment of play or menu use. Each hands its moment to the
/// registered <see cref="AnalyticsManager"/> and shields the caller: any failure, a missing
/// manager included, becomes one error line.
/// </summary>
public static partial class AnalyticsHelper
{
    /// <summary>
    /// These strings are sent as they stand, mixed casing included, so editing one changes the name
    /// under which the moment is reported.
    /// </summary>
    private const string GAME_COMPLETED = "Game_Completed";
    private const string SPLASH_SCREEN_VIEWED = "splash_screen_viewed";
    private const string HOME_SCREEN_TAPPED = "home_screen_tapped";
    private const string HOME_ICON_PRESSED = "home_icon_pressed";
    private const string SETTINGS_OPENED = "settings_opened";
    private const string SETTINGS_CLOSED = "settings_closed";
    private const string HAPTIC_ENABLED = "haptic_enabled";
    private const string HAPTIC_DISABLED = "haptic_disabled";
    private const string MAIN_MENU_VIEWED = "main_menu_viewed";
    private const string SHOW_RATINGS_DIALOGUE = "ratings_dialogue_viewed";
    private const string RATINGS_SUBMITTED = "ratings_submitted";
    private const string RATINGS_DIALOGUE_CLOSED = "ratings_closed";

    public static void LogLevelStartedEvent(int levelNumber) => Custom("level_started", levelNumber);

    /// <summary>
    /// The level is not joined to the name despite the trailing underscore: level 7 is sent as
    /// "main_menu_level_" with the value 7.
    /// </summary>
    public static void LogMainMenuStartedEvent(int levelNumber) => Custom("main_menu_level_", levelNumber);

    public static void LogLevelRestartedEvent(int levelNumber) => Custom("level_restarted", levelNumber);

    public static void LogLevelCompleteEvent(int levelNumber) => Custom("Level_Completed", levelNumber);

    public static void LogGameCompleteEvent(string appVersion)
    {
        // Bypasses Custom because the version is text, and Custom carries only an int.
        try { Manager().TrackLevelComplete(GAME_COMPLETED, appVersion); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>
    /// Moments without a number of their own pass 0, because Custom requires a value.
    /// </summary>
    public static void LogHomeScreenTappedEvent() => Custom(HOME_SCREEN_TAPPED, 0);

    public static void LogHomeIconPressedEvent() => Custom(HOME_ICON_PRESSED, 0);

    public static void LogSettingsOpenedEvent() => Custom(SETTINGS_OPENED, 0);

    public static void LogSettingsClosedEvent() => Custom(SETTINGS_CLOSED, 0);

    public static void LogHapticEnabledEvent() => Custom(HAPTIC_ENABLED, 0);

    public static void LogHapticDisabledEvent() => Custom(HAPTIC_DISABLED, 0);

    public static void LogMainMenuViewedEvent() => Custom(MAIN_MENU_VIEWED, 0);

    public static void LogRatingsDialogueViewedEvent() => Custom(SHOW_RATINGS_DIALOGUE, 0);

    /// <summary>A star count that does not read as a whole number is sent as 0, silently.</summary>
    public static void LogRatingsSubmittedViewedEvent(string stars)
    {
        // Surrounding spaces and a leading sign are accepted, so " 4 " gives 4, while "4.5", null
        // and numbers beyond the int range give 0. The range is not checked: "-1" is sent as -1.
        var count = int.TryParse(stars, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        Custom(RATINGS_SUBMITTED, count);
    }

    public static void LogRatingsCancelledViewedEvent() => Custom(RATINGS_DIALOGUE_CLOSED, 0);

    /// <summary>An interstitial asked for on the level (player's number), shown or not.</summary>
    public static void LogInterstitialAdRequestedEvent(int levelNumber)
    {
        // The manager takes the level as text here; the invariant culture keeps its form the same
        // under any device language.
        try { Manager().TrackInterstitialADRequestedEvent(levelNumber.ToString(CultureInfo.InvariantCulture)); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>A rewarded video asked for on the level (player's number), shown or not.</summary>
    public static void LogRewardAdRequestedEvent(int levelNumber)
    {
        try { Manager().TrackRewardedADRequestedEvent(levelNumber.ToString(CultureInfo.InvariantCulture)); }
        catch (Exception e) { Report(e); }
    }

    public static void LogInterstitialAdCompletedEvent(string adType)
    {
        try { Manager().TrackInterstitialADCompletedEvent(adType); }
        catch (Exception e) { Report(e); }
    }

    public static void LogInterstitialAdSkippedEvent(string adType)
    {
        try { Manager().TrackInterstitialADSkippedEvent(adType); }
        catch (Exception e) { Report(e); }
    }

    public static void LogRewardAdCompletedEvent(string adType)
    {
        try { Manager().TrackRewardedADCompletedEvent(adType); }
        catch (Exception e) { Report(e); }
    }

    public static void LogRewardAdSkippedEvent(string adType)
    {
        try { Manager().TrackRewardedADSkippedEvent(adType); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>Sends the reward text as the game state; the ad type is not sent.</summary>
    public static void LogPostRewardAdActionEvent(string adType, string reward)
    {
        try { Manager().TrackRewardedADShownEvent(reward); }
        catch (Exception e) { Report(e); }
    }

    public static void LogRewardAdFailedEvent(string adType)
    {
        try { Manager().TrackRewardedADFailedEvent(adType); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>
    /// The catch covers the tracking call itself; a failure in work the manager puts off until
    /// later would not arrive here.
    /// </summary>
    private static void Custom(string eventName, int value)
    {
        try { Manager().TrackCustomEvent(eventName, value); }
        catch (Exception e) { Report(e); }
    }

    /// <summary>
    /// Throws rather than returning null, so call it inside the try block; outside it, a missing
    /// manager would reach the game code.
    /// </summary>
    private static AnalyticsManager Manager() =>
        AnalyticsManager.Instance ?? throw new InvalidOperationException("No analytics manager is registered");

    /// <summary>
    /// The exception is a format argument, so braces in its text are harmless, and its full text is
    /// logged, including the type and any stack trace.
    /// </summary>
    private static void Report(Exception e) => Logger.LogError(string.Format(CultureInfo.InvariantCulture, "Exception: {0}", e));
}
