using Seafloor.Engine.Graphics;

namespace Seafloor.Engine.Tests.Graphics;

public sealed class FramePacerTests
{
    private const double Cap144 = 1000.0 / 144;

    /// <summary>
    /// Machines as frame-making times: most frames near a usual time (±8 %), and a share of them
    /// slow by a factor, spread through the run the way a busy machine's are.
    /// </summary>
    public static TheoryData<string, double, double, double> Machines => new()
    {
        { "fast: every frame fits the cap", 4, 0.01, 1.3 },
        { "fits the cap, 2 % of frames well past it", 6.2, 0.02, 1.8 },
        { "over the cap, 3 % slow frames", 8.8, 0.03, 1.5 },
        { "a smaller machine, 2 % very slow frames", 11, 0.02, 1.6 },
        { "too slow for an even pace", 15, 0.05, 2 },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Under_a_cap_the_slowest_frames_stay_close_to_the_pace_and_the_pace_goes_no_slower_than_it_must(string machine, double usualMs, double slowShare, double slowFactor)
    {
        var pacer = new FramePacer();
        pacer.SetCap(Cap144);
        var random = new Random(7);
        double Work() => usualMs * (0.92 + 0.16 * random.NextDouble()) * (random.NextDouble() < slowShare ? slowFactor : 1);

        // Ten seconds to learn the machine, then a minute of play: each frame lasts its work or the pace, the longer.
        for (var i = 0; i < 1000; i++) pacer.Observe(Work());
        var frames = new List<double>();
        var work = new List<double>();
        var paces = new List<double>();
        while (frames.Sum() < 60_000)
        {
            var ms = Work();
            work.Add(ms);
            frames.Add(Math.Max(ms, pacer.PaceMs));
            pacer.Observe(ms);
            if (paces.Count == 0 || paces[^1] != pacer.PaceMs) paces.Add(pacer.PaceMs);
            Assert.InRange(pacer.PaceMs, Cap144, FramePacer.SlowestPaceMs);
        }

        frames.Sort();
        work.Sort();
        var median = frames[frames.Count / 2];
        var low = frames[(int)(frames.Count * 0.99)];
        var unpaced = work[(int)(work.Count * 0.99)];
        if (machine.StartsWith("fast")) Assert.Equal([Cap144], paces);
        if (machine.StartsWith("too slow"))
        {
            // Past 60 frames a second it gives up on evenness rather than slow the game further.
            Assert.Equal(FramePacer.SlowestPaceMs, pacer.PaceMs);
            return;
        }
        Assert.True(low <= median * 1.25, $"{machine}: 1 % low {low:F2} ms against a median of {median:F2} ms");
        // No slower than covering those frames needs, give or take the steps it counts and moves in.
        Assert.True(median <= Math.Max(Cap144, unpaced / FramePacer.Overrun) + 4 * FramePacer.StepMs,
            $"{machine}: median {median:F2} ms where {unpaced:F2} / {FramePacer.Overrun} would do");
        // The pace itself holds still: a few small steps over the minute, never a swing.
        Assert.True(paces.Count <= 12 && paces.Max() <= paces.Min() * 1.1, $"{machine}: the pace went {string.Join(", ", paces)} over the minute");
    }

    [Fact]
    public void A_slow_patch_slows_the_pace_within_seconds_and_the_cap_comes_back_after_it()
    {
        var pacer = new FramePacer();
        pacer.SetCap(Cap144);
        for (var i = 0; i < 600; i++) pacer.Observe(5);
        Assert.Equal(Cap144, pacer.PaceMs);

        // Another program takes the cores: one frame in ten takes 14 ms.
        var frames = 0;
        while (pacer.PaceMs < 10 && frames < 600) pacer.Observe(frames++ % 10 == 0 ? 14 : 6);
        Assert.True(pacer.PaceMs >= 10, $"pace still {pacer.PaceMs} ms after {frames} frames of the slow patch");

        // It goes away again; within half a minute of even frames the pace is the cap's again.
        for (var i = 0; i < 144 * 30; i++) pacer.Observe(5);
        Assert.Equal(Cap144, pacer.PaceMs);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-3)]
    [InlineData(1e13)]
    public void Nonsense_frame_times_neither_stall_nor_stop_it(double ms)
    {
        var pacer = new FramePacer();
        pacer.SetCap(1000.0 / 60);
        for (var i = 0; i < 500; i++) pacer.Observe(ms);
        Assert.InRange(pacer.PaceMs, 1000.0 / 60, FramePacer.SlowestPaceMs);
        for (var i = 0; i < 144 * 60; i++) pacer.Observe(2);
        Assert.Equal(1000.0 / 60, pacer.PaceMs);
    }

    [Fact]
    public void Without_a_cap_nothing_is_paced_and_a_new_cap_starts_over_from_itself()
    {
        var pacer = new FramePacer();
        for (var i = 0; i < 500; i++) pacer.Observe(i % 20 == 0 ? 30 : 8);
        Assert.Equal(0, pacer.PaceMs);

        pacer.SetCap(Cap144);
        for (var i = 0; i < 500; i++) pacer.Observe(i % 20 == 0 ? 14 : 6);
        Assert.True(pacer.PaceMs > Cap144);
        pacer.SetCap(1000.0 / 30);
        Assert.Equal(1000.0 / 30, pacer.PaceMs);
        for (var i = 0; i < 500; i++) pacer.Observe(i % 20 == 0 ? 14 : 6);
        Assert.Equal(1000.0 / 30, pacer.PaceMs);
        pacer.SetCap(0);
        Assert.Equal(0, pacer.PaceMs);
    }
}
