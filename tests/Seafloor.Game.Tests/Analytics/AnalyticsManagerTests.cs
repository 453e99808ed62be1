/*
 * Checks AnalyticsManager itself: what each track method sends, which services start when a
 * manager is created, and how missing, broken or failing parts are reported. AddManager on an
 * AnalyticsWorld creates and registers the manager at once, and the tests then read the recorder's
 * Starts and Sent lists and the console lines. Anything that influences a start, such as the
 * settings text or a prepared failure, must therefore be in place before AddManager. Two tests add
 * a second manager to separate what happens per manager from what happens once. The last test uses
 * the real services, because it needs a start that finishes on another thread.
 */
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Analytics;

namespace Seafloor.Game.Tests.Analytics;

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// Rows pair a manager call with its vendor and sdk lines. The purchase row shows the mapping
    /// best: pack_1 becomes the content id, r-77 fills both the order and the receipt id, the
    /// quantity is a fixed 1, and "coins", "shop" and "sig-1" appear in neither event. The recorder
    /// prints a vendor value that is not a string as its type name, so u_revenue=499 also proves
    /// the amount goes out as text there, while the unquoted fb_amount=499 is an integer.
    /// </summary>
    public static TheoryData<string, Action<AnalyticsManager>, string, string> TrackOperations => new()
    {
        { "custom", m => m.TrackCustomEvent("level_started", 12), "vendor level_started_12", "sdk level_started_12" },
        { "custom, name ending in _", m => m.TrackCustomEvent("main_menu_level_", 3), "vendor main_menu_level__3", "sdk main_menu_level__3" },
        { "custom, negative", m => m.TrackCustomEvent("x", -4), "vendor x_-4", "sdk x_-4" },
        { "level complete", m => m.TrackLevelComplete("3", "250"), "vendor LevelComplete LevelNumber=3 LevelScore=250", "sdk LevelComplete LevelNumber='3' LevelScore='250'" },
        {
            "purchase", m => m.TrackPurchaseEvent("USD", 499, "coins", "pack_1", "shop", "r-77", "sig-1"),
            "vendor VeloraPurchase u_revenue=499 u_currency=USD u_quantity=1 u_content_id=pack_1 u_order_id=r-77 u_receipt_id=r-77",
            "sdk FirebasePurchase fb_currency='USD' fb_amount=499 fb_quantity='1' fb_content_id='pack_1' fb_order_id='r-77' fb_receipt_id='r-77'"
        },
        { "level started", m => m.TrackLevelStarted("5"), "vendor LevelStarted LevelNumber=5", "sdk LevelStarted LevelNumber='5'" },
        { "level failed", m => m.TrackLevelFailed("5"), "vendor LevelFailed LevelNumber=5", "sdk LevelFailed LevelNumber='5'" },
        { "level restarted", m => m.TrackLevelRestarted("5"), "vendor LevelRestarted LevelNumber=5", "sdk LevelRestarted LevelNumber='5'" },
        { "interstitial shown", m => m.TrackInterstitialADShownEvent("i"), "vendor InterstitialAdShown LevelNumber=i", "sdk InterstitialAdShown LevelNumber='i'" },
        { "interstitial completed", m => m.TrackInterstitialADCompletedEvent("i"), "vendor InterstitialAdCompleted LevelNumber=i", "sdk InterstitialAdCompleted LevelNumber='i'" },
        { "interstitial skipped", m => m.TrackInterstitialADSkippedEvent("i"), "vendor InterstitialAdSkipped LevelNumber=i", "sdk InterstitialAdSkipped LevelNumber='i'" },
        { "interstitial failed", m => m.TrackInterstitialADFailedEvent("i"), "vendor InterstitialAdFailed LevelNumber=i", "sdk InterstitialAdFailed LevelNumber='i'" },
        { "rewarded shown", m => m.TrackRewardedADShownEvent("g"), "vendor RewardedAdShown u_game_state=g", "sdk RewardedAdShown fb_game_state='g'" },
        { "rewarded completed", m => m.TrackRewardedADCompletedEvent("g"), "vendor RewardedAdCompleted u_game_state=g", "sdk RewardedAdCompleted fb_game_state='g'" },
        { "rewarded skipped", m => m.TrackRewardedADSkippedEvent("g"), "vendor RewardedAdSkipped u_game_state=g", "sdk RewardedAdSkipped fb_game_state='g'" },
        { "rewarded failed", m => m.TrackRewardedADFailedEvent("g"), "vendor RewardedAdFailed u_game_state=g", "sdk RewardedAdFailed gb_game_state='g'" },
    };

    [Theory]
    [MemberData(nameof(TrackOperations))]
    public void Each_track_operation_sends_the_vendor_event_then_the_sdk_event(string operation, Action<AnalyticsManager> track, string vendor, string sdk)
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());
        var manager = world.AddManager();

        track(manager);

        // Exactly two entries in this order are allowed; a repeated or swapped send fails the row.
        Assert.True(world.Recorder.Sent.SequenceEqual([vendor, sdk]), $"{operation}: {string.Join(" | ", world.Recorder.Sent)}");
    }

    [Fact]
    public void A_failing_vendor_send_skips_the_sdk_send_and_reaches_the_caller()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());
        var manager = world.AddManager();
        // The manager lets the exception through, unlike AnalyticsHelper, which turns it into an
        // error line. Callers that use the manager directly have to expect it.
        world.Recorder.VendorFailure = new InvalidOperationException("vendor down");

        Assert.Throws<InvalidOperationException>(() => manager.TrackLevelStarted("1"));
        // The recorder throws before it records, so an empty list shows that the vendor send
        // failed and that the sdk send was not attempted.
        Assert.Empty(world.Recorder.Sent);
    }

    /// <summary>
    /// Each flag decides only whether its service is started. With velora true and firebase false,
    /// Starts holds just "vendor Development", yet the tracking call at the end still sends to
    /// both.
    /// </summary>
    [Theory]
    [InlineData(true, true, new[] { "vendor Development", "sdk check" })]
    [InlineData(true, false, new[] { "vendor Development" })]
    [InlineData(false, true, new[] { "sdk check" })]
    [InlineData(false, false, new string[0])]
    public void Creation_starts_the_enabled_services_and_tracking_ignores_the_flags(bool velora, bool firebase, string[] starts)
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings(velora, firebase));
        var manager = world.AddManager();

        // No frame has run yet, so registration and the service starts must happen while the
        // object is being added.
        Assert.Same(manager, AnalyticsManager.Instance);
        Assert.Equal(starts, world.Recorder.Starts);
        // The environment line belongs to the vendor start and must be absent when that service is
        // disabled.
        Assert.Equal(velora, world.Lines(ConsoleLevel.Info).Contains("Setting Development Environment"));
        // This line is logged even when both flags are off, so it does not prove that a service
        // was started.
        Assert.Contains("Analytics (AnalyticsManager): Enabled Analytics plugins", world.Lines(ConsoleLevel.Info));
        Assert.True(manager.SceneObject.SurvivesSceneLoads);

        manager.TrackLevelRestarted("2");
        Assert.Equal(["vendor LevelRestarted LevelNumber=2", "sdk LevelRestarted LevelNumber='2'"], world.Recorder.Sent);
    }

    [Fact]
    public void A_second_manager_keeps_the_first_registered_starts_the_services_again_and_goes_at_the_end_of_the_frame()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());
        var first = world.AddManager("first");
        var second = world.AddManager("second");

        Assert.Same(first, AnalyticsManager.Instance);
        // Each manager runs the whole start sequence, the second one included, which gives two
        // starts times two managers.
        Assert.Equal(["vendor Development", "sdk check", "vendor Development", "sdk check"], world.Recorder.Starts);
        Assert.Equal(2, world.Lines(ConsoleLevel.Info).Count(l => l.EndsWith(": Enabled Analytics plugins", StringComparison.Ordinal)));
        // The surplus manager is only marked for removal when it is added; it goes when the frame
        // ends. Until then both exist, and Instance must keep pointing to the first.
        Assert.False(second.IsDestroyed);

        world.Host.RunFrame();

        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AnalyticsManager.Instance);
    }

    /// <summary>
    /// A null leaves the settings resource out of the world altogether. The other two rows supply
    /// valid JSON that lacks one of the two records, and the message must name the missing one.
    /// </summary>
    [Theory]
    [InlineData("missing resource", null, "are missing")]
    [InlineData("no vendor record", """{ "FirebaseAnalyticsSettings": { "Enabled": true } }""", "no VeloraAnalyticsSettings record")]
    [InlineData("no sdk record", """{ "VeloraAnalyticsSettings": { "Enabled": true } }""", "no FirebaseAnalyticsSettings record")]
    public void Missing_settings_are_reported_once_and_the_present_services_start(string situation, string? settings, string problem)
    {
        using var world = new AnalyticsWorld(settings);
        var manager = world.AddManager("first");
        world.AddManager("second");

        // Two managers were created, so a single error shows that the problem is reported once and
        // not once per manager.
        var error = Assert.Single(world.Lines(ConsoleLevel.Error));
        Assert.StartsWith("ERROR: ", error);
        Assert.Contains(problem, error);
        // With one record present, its service starts once for each of the two managers, hence 2.
        // Without the resource nothing can start.
        var expectedStarts = settings is null ? 0 : 2;
        Assert.True(world.Recorder.Starts.Count == expectedStarts, $"{situation}: {string.Join(", ", world.Recorder.Starts)}");
        Assert.Equal(2, world.Lines(ConsoleLevel.Info).Count(l => l.EndsWith(": Enabled Analytics plugins", StringComparison.Ordinal)));

        // Tracking does not depend on the settings, so both services still receive the event, even
        // the one whose record is missing.
        manager.TrackCustomEvent("level_started", 1);
        Assert.Equal(["vendor level_started_1", "sdk level_started_1"], world.Recorder.Sent);
    }

    [Fact]
    public void Unreadable_settings_are_reported_with_the_loader_message_and_tracking_still_works()
    {
        // The JSON breaks off inside a key value. The loader's message must not quote the text it
        // failed on, because that text can contain a developer key.
        using var world = new AnalyticsWorld("""{ "AppsFlyerSettings": { "iOSDevKey": "half-written-key""");
        var manager = world.AddManager();

        var errors = world.Lines(ConsoleLevel.Error);
        // Only the first error is pinned down; further lines may follow it, and the next check
        // covers them all.
        Assert.StartsWith("ERROR: Error getting Settings in InitAPI: The analytics settings are not valid JSON", errors[0]);
        Assert.DoesNotContain(errors, e => e.Contains("half-written-key"));
        Assert.Empty(world.Recorder.Starts);

        manager.TrackLevelFailed("4");
        Assert.Equal(2, world.Recorder.Sent.Count);
    }

    [Fact]
    public void The_settings_are_read_once_for_the_run()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());
        world.AddManager();
        var settings = AnalyticsManager.SettingsAA;

        Assert.NotNull(settings);
        // Once the resource is gone, a second read could not return these settings. Getting the
        // same object back proves that the first result is kept.
        world.World.Resources.Remove(AnalyticSettings.ResourcePath);
        Assert.Same(settings, AnalyticsManager.SettingsAA);
        Assert.True(settings.IsGaValid);
        Assert.True(settings.FirebaseAnalyticsSettings!.Enabled);
        Assert.Equal("google-services", settings.FirebaseAnalyticsSettings.androidSettingsFile);
        Assert.Equal(AnalyticsWorld.SecretAndroidKey, settings.AppsFlyerSettings!.androidDevKey);
    }

    [Fact]
    public void A_failed_vendor_start_is_reported_when_the_wait_ends()
    {
        // The sdk is switched off so that its dependency check cannot add an error line, and the
        // single error below must come from the vendor start.
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings(firebase: false), realServices: true);
        var vendor = (Seafloor.Services.Analytics.VendorAnalyticsService)world.World.Services.Require<Seafloor.Services.Analytics.IVendorAnalyticsService>();
        // Must be set before AddManager, since creating the manager starts the service.
        vendor.InitializationFailure = "the services could not be reached";
        world.AddManager();

        // The service answers from a thread of its own: frames run until its answer is in, however
        // long a busy machine takes to get round to that thread, not for a number of frames.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            world.Host.RunFrame();
            return world.Lines(ConsoleLevel.Error).Count > 0;
        }, TimeSpan.FromSeconds(60)), "the failed start was never reported");

        var error = Assert.Single(world.Lines(ConsoleLevel.Error));
        Assert.Contains("the services could not be reached", error);
    }
}
