using Seafloor.Engine.Core;
using Seafloor.Engine.Hosting;

namespace Seafloor.Engine.Tests.Hosting;

/// <summary>The one frame loop: input before the frame, its clock's time, drawing inside it, watchers after it, and a clean stop.</summary>
public sealed class FrameLoopTests
{
    /// <summary>Frames as long as a recording says, one after another.</summary>
    private sealed class ListedClock(params float[] seconds) : IFrameClock
    {
        private int _next;
        public float NextFrame() => seconds[_next++];
    }

    [Fact]
    public void A_frame_takes_its_input_first_its_time_from_the_clock_draws_inside_and_is_watched_after()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var o = new SceneObject("a");
        o.AddComponent(new Recorder { Log = log, Label = "a" });
        t.World.Add(o);
        log.Clear();
        var loop = new FrameLoop(t.World, new ListedClock(0.02f, 0.06f))
        {
            BeforeFrame = _ => log.Add("input"),
            Render = () => log.Add("draw"),
            AfterFrame = w => log.Add($"watch {w.Time.UnscaledFrameTime:0.00}"),
        };

        loop.RunFrame();
        loop.RunFrame();

        // The clock's times reach the world: one physics step in a frame of 0.02 s, three in one of 0.06 s.
        Assert.Equal(new[]
        {
            "input", "a:first", "a:physics", "a:frame", "a:after", "draw", "watch 0.02",
            "input", "a:physics", "a:physics", "a:physics", "a:frame", "a:after", "draw", "watch 0.06",
        }, log);
        Assert.Equal(2, loop.Frames);
        Assert.Throws<InvalidOperationException>(() => loop.FrameTime);
    }

    [Theory]
    // Stopped during the third frame: that frame finishes, no fourth begins.
    [InlineData(3, 100, 3)]
    // Done before a frame: checked before the first one too.
    [InlineData(100, 0, 0)]
    [InlineData(100, 4, 4)]
    public void Run_ends_when_it_is_done_before_a_frame_or_stopped_during_one(int stopInFrame, int doneAfter, int framesRun)
    {
        using var t = new TestWorld();
        var loop = new FrameLoop(t.World);
        loop.AfterFrame = _ =>
        {
            if (loop.Frames == stopInFrame) loop.Stop();
        };

        loop.Run(() => loop.Frames >= doneAfter);

        Assert.Equal(framesRun, loop.Frames);
        // A stop is for the run it ended: the next run goes on.
        loop.Run(() => loop.Frames >= framesRun + 2);
        Assert.Equal(framesRun + 2, loop.Frames);
    }
}
