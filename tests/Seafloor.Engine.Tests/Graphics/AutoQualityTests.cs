using Seafloor.Engine.Graphics;

namespace Seafloor.Engine.Tests.Graphics;

public sealed class AutoQualityTests
{
    /// <summary>
    /// Machines as frame-time models: a fixed part, the part that grows with the pixels drawn
    /// (at full scale) and multisampling's factor on it, with a deterministic jitter of ±10 %.
    /// </summary>
    public static TheoryData<string, double, double, double> Machines => new()
    {
        { "fast: everything fits", 2, 6, 1.6 },
        { "full scale fits only without multisampling", 2, 11, 2.0 },
        { "just over at full scale", 3, 13.5, 1.5 },
        { "on the edge between two steps", 2, 17, 1.8 },
        { "slow: not even half scale fits", 8, 60, 1.5 },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Auto_settles_within_a_few_changes_over_a_steady_minute_and_never_goes_below_half_scale(string machine, double fixedMs, double pixelMs, double msaaFactor)
    {
        var settings = new GraphicsSettings().WithPreset(QualityPreset.Auto) with { Msaa = true, FrameCap = 0 };
        var auto = new AutoQuality(settings);
        var random = new Random(4);
        // Scale is a percentage of each side, so the pixel part grows with its square. The fast
        // machine takes 2 + 6 × 1.6 = 11.6 ms at 100 with multisampling, but 2 + 6 × 0.25 = 3.5 ms
        // at 50 without, before jitter.
        double FrameAt(int scale, bool msaa) =>
            (fixedMs + pixelMs * scale * scale / 10000.0 * (msaa ? msaaFactor : 1)) * (0.9 + 0.2 * random.NextDouble());

        // Twenty seconds to find its step, then a minute of steady play.
        var clock = 0.0;
        // The clock adds up simulated milliseconds, not frames, so a slower machine gets fewer
        // observations in the same twenty seconds.
        while (clock < 20_000) { var ms = FrameAt(auto.RenderScale, auto.Msaa); auto.Observe(ms); clock += ms; }
        var changesBefore = auto.Changes;
        var minute = new List<double>();
        while (clock < 80_000)
        {
            var ms = FrameAt(auto.RenderScale, auto.Msaa);
            minute.Add(ms);
            auto.Observe(ms);
            clock += ms;
            Assert.InRange(auto.RenderScale, GraphicsSettings.MinRenderScale, GraphicsSettings.MaxRenderScale);
        }

        var changes = auto.Changes - changesBefore;
        Assert.True(changes <= 3, $"{machine}: {changes} changes over the steady minute, at {auto.RenderScale} % msaa {auto.Msaa}");
        minute.Sort();
        var median = minute[minute.Count / 2];
        // Dividing by 1.1, the largest jitter, keeps this estimate from exceeding the machine's
        // jitter-free time. If even that is not well under the target, the test expects the lowest
        // scale instead of a median within the target.
        var bestPossible = FrameAt(GraphicsSettings.MinRenderScale, false) / 1.1;
        if (bestPossible < settings.TargetFrameMs * 0.8)
            Assert.True(median <= settings.TargetFrameMs, $"{machine}: median {median:F1} ms over the target {settings.TargetFrameMs:F1} at {auto.RenderScale} %");
        else
            Assert.Equal(GraphicsSettings.MinRenderScale, auto.RenderScale);
        if (machine.StartsWith("fast")) Assert.Equal((100, true, 0), (auto.RenderScale, auto.Msaa, auto.Changes));
    }

    [Fact]
    public void A_sudden_slow_patch_is_answered_within_a_second_and_the_picture_comes_back_after()
    {
        var auto = new AutoQuality(new GraphicsSettings().WithPreset(QualityPreset.Auto) with { Msaa = false, FrameCap = 60 });
        var frames = 0;
        // The frame limit ends the loop if the scale never drops, leaving the assertion below to
        // report it.
        while (auto.RenderScale == 100 && frames < 60) { auto.Observe(30); frames++; }
        Assert.True(auto.RenderScale < 100, "still at full scale after a second of 30 ms frames");

        // At 5 ms each, these frames make ten simulated seconds in which to climb back to full
        // scale.
        for (var i = 0; i < 2000; i++) auto.Observe(5);
        Assert.Equal(100, auto.RenderScale);
    }

    [Fact]
    public void A_step_that_fails_again_and_again_is_tried_ever_more_rarely()
    {
        // Full scale has room for multisampling as the model prices it, but multisampling costs
        // more here than the model expects: each try of it is too slow and is left again.
        var auto = new AutoQuality(new GraphicsSettings().WithPreset(QualityPreset.Auto) with { Msaa = true, FrameCap = 0 });
        var random = new Random(4);
        var perMinute = new int[3];
        var clock = 0.0;
        while (clock < 180_000)
        {
            var ms = (2 + 5.5 * (auto.Msaa ? 2.6 : 1)) * (0.9 + 0.2 * random.NextDouble());
            if (auto.Observe(ms)) perMinute[(int)(clock / 60_000)]++;
            clock += ms;
        }

        // The first minute finds the machine out; after it, one try (down and up again) a minute at most.
        Assert.True(perMinute[0] <= 8 && perMinute[1] <= 2 && perMinute[2] <= 2, $"changes minute by minute: {string.Join(", ", perMinute)}");
        Assert.False(auto.Msaa);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-3)]
    public void Nonsense_frame_times_are_ignored(double ms)
    {
        var auto = new AutoQuality(new GraphicsSettings());
        for (var i = 0; i < 500; i++) Assert.False(auto.Observe(ms));
        Assert.Equal(0, auto.Changes);
    }
}
