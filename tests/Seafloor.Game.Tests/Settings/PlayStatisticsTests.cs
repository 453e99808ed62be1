/*
 * Covers the totals kept by PlayStatistics (levels, coins and seconds played) and the
 * StatisticsKeeper that feeds them from a running world. Fresh opens a new store over the same
 * folder, so values read from it have been through the file. The tests cover bad input, fractions
 * of a second, the upper limit of int and the displayed time.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Preferences;
using Seafloor.Game.Events;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Tests.Settings;

public sealed class PlayStatisticsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "seafloor-stats-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private PlayStatistics Fresh()
    {
        using var world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 1 });
        return new PlayStatistics(world.Preferences);
    }

    [Fact]
    public void Levels_coins_and_whole_seconds_played_are_kept_across_runs()
    {
        var s = Fresh();
        s.LevelCompleted();
        s.LevelCompleted();
        s.CoinsPaid(30);
        // A negative payment and a NaN duration are ignored, so the totals stay at 30 coins and
        // 61.7 s, read back as 61.
        s.CoinsPaid(-5);
        s.Played(61.7);
        s.Played(double.NaN);
        s.SaveTime();

        var back = Fresh();

        Assert.Equal((2, 30, 61), (back.LevelsCompleted, back.CoinsEarned, back.PlaySeconds));
    }

    [Fact]
    public void Play_time_written_at_a_level_end_and_at_quit_adds_up_to_the_time_played()
    {
        using (var world = new World(new WorldOptions { DataFolder = _folder, WriteLogFile = false, Seed = 1 }))
        {
            // Quarter-second frames add up exactly.
            var host = new FrameLoop(world, 0.25f);
            var keeper = world.Add(new SceneObject("Statistics")).AddComponent<StatisticsKeeper>();
            host.RunFrames(122);
            // Ends a level at 30.5 s, which counts the level and writes the time so far. The half
            // second must carry over: cutting both parts separately would give 30 + 20 = 50
            // instead of 51.
            keeper.OnLevelPaid(new GameEventParameters(0, 0, null, null));
            host.RunFrames(82);
            world.Quit();
        }

        // 30.5 s to the level's end, 20.5 s after it: 51 whole seconds.
        var back = Fresh();
        Assert.Equal((1, 51), (back.LevelsCompleted, back.PlaySeconds));
    }

    [Fact]
    public void Counts_stop_at_their_largest_value_instead_of_wrapping()
    {
        Directory.CreateDirectory(_folder);
        // Starts at the edge: one more level or 1000 more coins would overflow int. The negative
        // play time is read as 0.
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName),
            $"{{\"{PlayStatistics.LevelsKey}\": {int.MaxValue}, \"{PlayStatistics.CoinsKey}\": {int.MaxValue - 1}, \"{PlayStatistics.SecondsKey}\": -40}}");
        var s = Fresh();

        s.LevelCompleted();
        s.CoinsPaid(1000);

        Assert.Equal((int.MaxValue, int.MaxValue, 0), (s.LevelsCompleted, s.CoinsEarned, s.PlaySeconds));
    }

    /// <summary>
    /// 725 s is 12 × 60 + 5. Minutes and seconds after a larger unit are padded to two digits, and
    /// from an hour on the seconds are left out.
    /// </summary>
    [Theory]
    [InlineData(42, "42 s")]
    [InlineData(725, "12 min 05 s")]
    [InlineData(3900, "1 h 05 min")]
    [InlineData(-3, "0 s")]
    public void Play_time_reads_in_hours_minutes_and_seconds(int seconds, string shown) =>
        Assert.Equal(shown, PlayStatistics.FormatTime(seconds));
}
