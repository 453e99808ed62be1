/*
 * Tests the settings records on their own, without a manager: when TryInitializeSettings accepts
 * them, which operations they refuse, how the sdk record copes with a failed start, and what their
 * text form reveals. Most of this needs no world, as the records are plain objects. Only the
 * failed start builds worlds, because there the record looks up a service and writes to the
 * console.
 */
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Analytics;

namespace Seafloor.Game.Tests.Analytics;

public sealed class AnalyticsProviderTests
{
    /// <summary>
    /// Factories are used because a record remembers the flag it last saw; a shared instance would
    /// carry that state from one test into the next. The sdk record is given both file names, as it
    /// is not usable without them.
    /// </summary>
    public static TheoryData<string, Func<AnalyticsProvider>> Records => new()
    {
        { "vendor", () => new VeloraAnalyticsSettings() },
        { "attribution", () => new AppsFlyerSettings() },
        { "game analytics", () => new GameAnalyticsSettings() },
        { "sdk with both files", () => new FirebaseAnalyticsSettings { iosSettingsFile = "GoogleService-Info", androidSettingsFile = "google-services" } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Settings_with_everything_they_need_are_always_usable(string record, Func<AnalyticsProvider> make)
    {
        var provider = make();
        provider.Enabled = true;
        // Called twice with the same flag and once after a change, since the sdk record takes a
        // different path in each case.
        Assert.True(provider.TryInitializeSettings(), record);
        Assert.True(provider.TryInitializeSettings(), record);
        provider.Enabled = false;
        Assert.True(provider.TryInitializeSettings(), record);
    }

    /// <summary>
    /// The record checks its files only when Enabled differs from the value it last saw. It begins
    /// as false, so the first call passes unchecked. Setting true forces a check, which fails for
    /// lack of the Android file; the repeat sees no change and passes; going back to false is a
    /// change again and fails.
    /// </summary>
    [Fact]
    public void Sdk_settings_without_their_files_fail_only_when_the_flag_changes()
    {
        var settings = new FirebaseAnalyticsSettings { iosSettingsFile = "GoogleService-Info" };

        Assert.True(settings.TryInitializeSettings());
        settings.Enabled = true;
        Assert.False(settings.TryInitializeSettings());
        Assert.True(settings.TryInitializeSettings());
        settings.Enabled = false;
        Assert.False(settings.TryInitializeSettings());
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void The_tracking_operations_of_the_records_are_not_supported(string record, Func<AnalyticsProvider> make)
    {
        var provider = make();
        Assert.Throws<NotImplementedException>(provider.TrackGameStarted);
        Assert.Throws<NotImplementedException>(provider.TrackLevelStarted);
        // The other records do implement this call, so they are left out here.
        if (provider is AppsFlyerSettings or GameAnalyticsSettings)
            Assert.Throws<NotImplementedException>(() => provider.TryInitializeProvider());
        Assert.False(string.IsNullOrEmpty(record));
    }

    [Fact]
    public void A_failure_while_starting_the_sdk_is_an_exception_entry_and_still_counts_as_started()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings());
        // This second world has no services registered, so looking up the sdk fails. The lookup
        // and the console entry both go to the world created last, which is why the entry is
        // sought in bare.
        var bare = new Seafloor.Engine.Core.World(new Seafloor.Engine.Core.WorldOptions { DataFolder = world.DataPath, WriteLogFile = false });
        try
        {
            var settings = new FirebaseAnalyticsSettings { Enabled = true };

            // True means that a start was attempted, not that it worked; a disabled record returns
            // false.
            Assert.True(settings.TryInitializeProvider());

            var entry = Assert.Single(bare.Console.Entries, e => e.Level == ConsoleLevel.Exception);
            Assert.Contains("IEventAnalyticsSdk", entry.Text);
            Assert.False(new FirebaseAnalyticsSettings { Enabled = false }.TryInitializeProvider());
        }
        finally
        {
            bare.Dispose();
        }
    }

    [Fact]
    public void A_record_names_itself_and_never_its_keys()
    {
        var record = new AppsFlyerSettings { Enabled = true, iOSDevKey = AnalyticsWorld.SecretIosKey, androidDevKey = AnalyticsWorld.SecretAndroidKey, iOSAppID = AnalyticsWorld.SecretAppId };

        // The full text is compared while the key fields are filled, so adding any of them to
        // ToString breaks the test.
        Assert.Equal("AppsFlyerSettings (Enabled: True)", record.ToString());
    }
}
