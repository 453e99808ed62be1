/*
 * Feeds seeded damage from HostileJson to the analytics settings reader, then to a whole
 * AnalyticsManager. The first test calls AnalyticSettings.FromJson directly and limits what it may
 * throw, say and allocate; the second starts a manager in a fresh AnalyticsWorld and checks what
 * was sent and logged. Each draws from one Random per seed, so a failing case is repeated by
 * running its seed from case 0, and an added or removed draw changes the cases after it.
 */
using System.Text;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Analytics;
using Seafloor.Game.Tests.Analytics;
using Seafloor.Services.Tests.Reliability;

namespace Seafloor.Game.Tests.Reliability;

/// <summary>
/// Damaged analytics settings: the reader gives settings, none, or one kind of failure whose
/// message quotes none of the keys; the manager over them still starts, reports each problem
/// once and tracks.
/// </summary>
public sealed class AnalyticsSettingsFuzzTests
{
    private static readonly string[] Secrets = { AnalyticsWorld.SecretIosKey, AnalyticsWorld.SecretAndroidKey, AnalyticsWorld.SecretAppId };

    public static TheoryData<int> Seeds => new() { 21, 22, 23, 24 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_reader_loads_or_refuses_in_one_way(int seed)
    {
        var random = new Random(seed);
        var valid = AnalyticsWorld.Settings();
        // Reads the undamaged text once, so that one-time costs such as compiling the reader are
        // not charged to the first damaged case.
        AnalyticSettings.FromJson(valid);
        for (var i = 0; i < 1000; i++)
        {
            var (kind, bytes) = HostileJson.Next(random, valid);
            var text = Encoding.UTF8.GetString(bytes);
            var where = $"seed {seed}, case {i} ({kind}, {text.Length} chars)";

            var before = GC.GetAllocatedBytesForCurrentThread();
            var thrown = Record.Exception(() => AnalyticSettings.FromJson(text));
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(thrown is null or InvalidDataException, $"{where}: threw {thrown?.GetType().Name}: {thrown?.Message}");
            // The limit is 64 KiB plus 32 bytes per character: a text of 1,000 characters may cost
            // 65,536 + 32,000 = 97,536 bytes. The long factor keeps the product from overflowing
            // int.
            Assert.True(allocated <= 64 * 1024 + 32L * text.Length, $"{where}: allocated {allocated} bytes");
            if (thrown is null) continue;
            Assert.DoesNotContain('\n', thrown.Message);
            foreach (var secret in Secrets) Assert.False(thrown.Message.Contains(secret), $"{where}: the message quotes a key: {thrown.Message}");
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_manager_over_damaged_settings_starts_and_tracks(int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < 80; i++)
        {
            var (kind, bytes) = HostileJson.Next(random, AnalyticsWorld.Settings(velora: random.Next(2) == 0, firebase: random.Next(2) == 0));
            var where = $"seed {seed}, case {i} ({kind})";
            using var world = new AnalyticsWorld(Encoding.UTF8.GetString(bytes));

            var manager = world.AddManager();
            world.Host.RunFrames(3);
            AnalyticsHelper.LogLevelStartedEvent(4);

            Assert.Same(manager, AnalyticsManager.Instance);
            // Both services must get the event, the vendor's first, even when the damage left no
            // usable settings.
            Assert.True(world.Recorder.Sent.SequenceEqual(["vendor level_started_4", "sdk level_started_4"]), $"{where}: sent {string.Join(" | ", world.Recorder.Sent)}");
            var problems = world.World.Console.Entries.Where(e => e.Level is ConsoleLevel.Error or ConsoleLevel.Exception).Select(e => e.Text).ToList();
            Assert.True(problems.Count <= 2, $"{where}: {string.Join(" | ", problems)}");
            Assert.True(problems.Distinct().Count() == problems.Count, $"{where}: a problem was reported twice: {string.Join(" | ", problems)}");
            Assert.DoesNotContain(world.World.Console.Entries, e => e.Level == ConsoleLevel.Exception);
            foreach (var secret in Secrets) Assert.DoesNotContain(world.World.Console.Entries, e => e.Text.Contains(secret));
        }
    }
}
