/*
 * Drives analytics end to end with the real services and a real log file, then searches the
 * console, the log and the event store for the developer keys from the settings. It follows the
 * paths where a key could slip out: two manager starts, event sends, and log calls that take the
 * settings objects as context. The outputs are read only after the pending writes are finished and
 * the world has quit.
 */
using System.Text;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Analytics;

namespace Seafloor.Game.Tests.Analytics;

public sealed class AnalyticsSecretsTests
{
    [Fact]
    public async Task Developer_keys_reach_neither_the_console_nor_the_log_nor_the_store()
    {
        string[] secrets = [AnalyticsWorld.SecretIosKey, AnalyticsWorld.SecretAndroidKey, AnalyticsWorld.SecretAppId];
        using var world = new AnalyticsWorld(AnalyticsWorld.Settings(), realServices: true, writeLogFile: true);
        world.AddManager("first");
        world.AddManager("second");
        world.Host.RunUntil(() => FirebaseInitializer.FireBaseReady || world.World.Console.Lines().Contains("Setting Development Environment"), 10);
        world.Host.RunFrames(30);
        AnalyticsHelper.LogGameCompleteEvent("1.0.3");
        AnalyticsHelper.LogRewardAdFailedEvent("Rewarded_Android");
        Seafloor.Game.Logger.LogMessage(AnalyticsManager.SettingsAA, "settings in use");
        Seafloor.Game.Logger.LogMessage(AnalyticsManager.SettingsAA!.AppsFlyerSettings, "attribution record");
        // Events are written in the background; reading earlier could miss rows and let the search
        // pass too easily.
        await world.Store!.WhenWritten().WaitAsync(TimeSpan.FromSeconds(30));
        world.World.Quit();

        var console = string.Join("\n", world.World.Console.Entries.Select(e => e.Text + " " + e.Context));
        var log = File.ReadAllText(Path.Combine(world.DataPath, "seafloor.log"));
        // SQLite may still hold recent rows in the write-ahead file beside the database, so both
        // are searched. Decoding the binary content as UTF-8 is good enough, since the keys are
        // plain ASCII.
        var store = Encoding.UTF8.GetString(File.ReadAllBytes(world.Store.Path))
            + (File.Exists(world.Store.Path + "-wal") ? Encoding.UTF8.GetString(File.ReadAllBytes(world.Store.Path + "-wal")) : "");
        // These two checks prove that the collected texts have real content; in empty ones the
        // keys would be absent as well.
        Assert.Contains("Enabled Analytics plugins", console);
        Assert.Contains("RewardedAdFailed", store);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, console);
            Assert.DoesNotContain(secret, log);
            Assert.DoesNotContain(secret, store);
        }
        Assert.Empty(world.Lines(ConsoleLevel.Exception));
    }
}
