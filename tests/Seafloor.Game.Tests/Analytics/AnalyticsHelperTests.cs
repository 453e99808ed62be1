/*
 * Calls the static AnalyticsHelper methods and compares the exact text of what reaches the two
 * analytics services. Each test builds its own AnalyticsWorld, whose recorder plays both services
 * and keeps the sends in order. The Helpers table drives two theories: with a manager a helper
 * must send one vendor event and then one sdk event, and without one it must log one error and
 * send nothing. AddManager has to come before the helper call, because the helpers work through
 * the registered manager. The other tests cover failing services and the parsing of a star count.
 */
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Analytics;

namespace Seafloor.Game.Tests.Analytics;

public sealed class AnalyticsHelperTests
{
    /// <summary>
    /// Each row holds a label, the call and the two recorder lines it must produce. A numbered
    /// event is its name, an underscore and the number, so level 7 gives level_started_7; the main
    /// menu name already ends in an underscore and so gets two. Custom events without a number of
    /// their own carry 0, as in settings_opened_0. The splash screen and game completed helpers put
    /// their name into LevelNumber of a level event instead.
    /// </summary>
    public static TheoryData<string, Action, string, string> Helpers => new()
    {
        { "level started", () => AnalyticsHelper.LogLevelStartedEvent(7), "vendor level_started_7", "sdk level_started_7" },
        { "main menu level", () => AnalyticsHelper.LogMainMenuStartedEvent(7), "vendor main_menu_level__7", "sdk main_menu_level__7" },
        { "level restarted", () => AnalyticsHelper.LogLevelRestartedEvent(3), "vendor level_restarted_3", "sdk level_restarted_3" },
        { "level completed", () => AnalyticsHelper.LogLevelCompleteEvent(3), "vendor Level_Completed_3", "sdk Level_Completed_3" },
        { "game completed", () => AnalyticsHelper.LogGameCompleteEvent("1.0.3"), "vendor LevelComplete LevelNumber=Game_Completed LevelScore=1.0.3", "sdk LevelComplete LevelNumber='Game_Completed' LevelScore='1.0.3'" },
        { "splash screen", AnalyticsHelper.LogSplashScreenViewedEvent, "vendor LevelStarted LevelNumber=splash_screen_viewed", "sdk LevelStarted LevelNumber='splash_screen_viewed'" },
        { "home screen", AnalyticsHelper.LogHomeScreenTappedEvent, "vendor home_screen_tapped_0", "sdk home_screen_tapped_0" },
        { "home icon", AnalyticsHelper.LogHomeIconPressedEvent, "vendor home_icon_pressed_0", "sdk home_icon_pressed_0" },
        { "settings opened", AnalyticsHelper.LogSettingsOpenedEvent, "vendor settings_opened_0", "sdk settings_opened_0" },
        { "settings closed", AnalyticsHelper.LogSettingsClosedEvent, "vendor settings_closed_0", "sdk settings_closed_0" },
        { "haptic enabled", AnalyticsHelper.LogHapticEnabledEvent, "vendor haptic_enabled_0", "sdk haptic_enabled_0" },
        { "haptic disabled", AnalyticsHelper.LogHapticDisabledEvent, "vendor haptic_disabled_0", "sdk haptic_disabled_0" },
        { "main menu viewed", AnalyticsHelper.LogMainMenuViewedEvent, "vendor main_menu_viewed_0", "sdk main_menu_viewed_0" },
        { "ratings viewed", AnalyticsHelper.LogRatingsDialogueViewedEvent, "vendor ratings_dialogue_viewed_0", "sdk ratings_dialogue_viewed_0" },
        { "ratings submitted", () => AnalyticsHelper.LogRatingsSubmittedViewedEvent("4"), "vendor ratings_submitted_4", "sdk ratings_submitted_4" },
        { "ratings closed", AnalyticsHelper.LogRatingsCancelledViewedEvent, "vendor ratings_closed_0", "sdk ratings_closed_0" },
        { "interstitial completed", () => AnalyticsHelper.LogInterstitialAdCompletedEvent("Interstitial_Android"), "vendor InterstitialAdCompleted LevelNumber=Interstitial_Android", "sdk InterstitialAdCompleted LevelNumber='Interstitial_Android'" },
        { "interstitial skipped", () => AnalyticsHelper.LogInterstitialAdSkippedEvent("Interstitial_Android"), "vendor InterstitialAdSkipped LevelNumber=Interstitial_Android", "sdk InterstitialAdSkipped LevelNumber='Interstitial_Android'" },
        { "reward completed", () => AnalyticsHelper.LogRewardAdCompletedEvent("Rewarded_Android"), "vendor RewardedAdCompleted u_game_state=Rewarded_Android", "sdk RewardedAdCompleted fb_game_state='Rewarded_Android'" },
        { "reward skipped", () => AnalyticsHelper.LogRewardAdSkippedEvent("Rewarded_Android"), "vendor RewardedAdSkipped u_game_state=Rewarded_Android", "sdk RewardedAdSkipped fb_game_state='Rewarded_Android'" },
        { "post reward", () => AnalyticsHelper.LogPostRewardAdActionEvent("Rewarded_Android", "3 coins"), "vendor RewardedAdShown u_game_state=3 coins", "sdk RewardedAdShown fb_game_state='3 coins'" },
        { "reward failed", () => AnalyticsHelper.LogRewardAdFailedEvent("Interstitial_Android"), "vendor RewardedAdFailed u_game_state=Interstitial_Android", "sdk RewardedAdFailed gb_game_state='Interstitial_Android'" },
    };

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Each_helper_sends_its_event_to_both_services(string moment, Action log, string vendor, string sdk)
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());
        world.AddManager();

        log();

        // The comparison covers order as well as content, so sending to the sdk first would fail
        // too. The label in the message tells which row broke.
        Assert.True(world.Recorder.Sent.SequenceEqual([vendor, sdk]), $"{moment}: {string.Join(" | ", world.Recorder.Sent)}");
        // A helper logs an exception instead of throwing it, so only the console can show that
        // something failed inside the call.
        Assert.Empty(world.Lines(ConsoleLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Helpers))]
    public void Without_a_manager_each_helper_returns_after_one_error_line(string moment, Action log, string vendor, string sdk)
    {
        // AddManager is left out on purpose: the helper must find no registered manager, not even
        // one from an earlier world.
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());

        log();

        var error = Assert.Single(world.Lines(ConsoleLevel.Error));
        // Only the start of the line is compared, so text after the message may change freely.
        Assert.StartsWith("ERROR: Exception: System.InvalidOperationException: No analytics manager is registered", error);
        Assert.True(world.Recorder.Sent.Count == 0, $"{moment} sent {vendor} / {sdk}");
    }

    /// <summary>
    /// The vendor is called first. If it throws, the sdk is not reached and 0 sends are recorded;
    /// if the sdk throws, the vendor entry is already in and the count is 1.
    /// </summary>
    [Theory]
    [InlineData("vendor", 0)]
    [InlineData("sdk", 1)]
    public void A_failing_service_becomes_one_error_line_and_a_vendor_failure_skips_the_sdk(string failing, int sent)
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());
        world.AddManager();
        var failure = new IOException($"{failing} is down");
        if (failing == "vendor") world.Recorder.VendorFailure = failure;
        else world.Recorder.SdkFailure = failure;

        AnalyticsHelper.LogSettingsOpenedEvent();

        var error = Assert.Single(world.Lines(ConsoleLevel.Error));
        Assert.StartsWith($"ERROR: Exception: System.IO.IOException: {failing} is down", error);
        Assert.Equal(sent, world.Recorder.Sent.Count);
    }

    /// <summary>
    /// Surrounding spaces and a sign are accepted, so " 5 " gives 5 and "-2" stays -2. Text that is
    /// no whole number gives 0, and so does 99999999999, which is above the 32-bit limit of
    /// 2147483647. A null also ends as 0 and not as an error line.
    /// </summary>
    [Theory]
    [InlineData("4", "ratings_submitted_4")]
    [InlineData(" 5 ", "ratings_submitted_5")]
    [InlineData("+3", "ratings_submitted_3")]
    [InlineData("-2", "ratings_submitted_-2")]
    [InlineData("", "ratings_submitted_0")]
    [InlineData("four", "ratings_submitted_0")]
    [InlineData("4.5", "ratings_submitted_0")]
    [InlineData("99999999999", "ratings_submitted_0")]
    [InlineData(null, "ratings_submitted_0")]
    public void A_star_count_is_read_as_a_whole_number_or_sent_as_zero(string? stars, string expected)
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());
        world.AddManager();

        // The exclamation mark only quiets the compiler; in the last row a real null reaches the
        // helper.
        AnalyticsHelper.LogRatingsSubmittedViewedEvent(stars!);

        Assert.Equal(["vendor " + expected, "sdk " + expected], world.Recorder.Sent);
        Assert.Empty(world.Lines(ConsoleLevel.Error));
    }
}
