/*
 * Checks when delayed calls, routines and fixed steps run, by stepping a headless world with a
 * known frame length and counting frames. A small component owns the routines, because they start
 * and end with a component. Expected times follow from frames times frame length times the time
 * scale, so changing the frame length in a test changes its expected numbers too.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Timing;

namespace Seafloor.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The expected frame is seconds / (0.02 * timeScale): one second at half speed is 1 / 0.01 =
    /// 100 frames.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 50)]
    [InlineData(1.0f, 0.5f, 100)]
    [InlineData(1.0f, 2.0f, 25)]
    [InlineData(0.1f, 1.0f, 5)]
    public void A_delayed_call_runs_after_its_wait_in_scaled_game_time(float seconds, float timeScale, int expectedFrame)
    {
        using var t = new TestWorld(frameTime: 0.02f);
        t.World.Time.TimeScale = timeScale;
        var host = t.World.Add(new SceneObject("h")).AddComponent<Host>();
        var ranAt = -1;
        host.CallLater(seconds, () => ranAt = (int)t.World.Time.FrameCount);
        // Stopping one frame short shows that the call is not early; the next frame shows that it
        // is not late.
        t.Host.RunFrames(expectedFrame - 1);
        Assert.Equal(-1, ranAt);
        t.Host.RunFrame();
        Assert.Equal(expectedFrame, ranAt);
    }

    [Fact]
    public void A_routine_runs_its_first_part_at_once_and_resumes_after_each_wait()
    {
        using var t = new TestWorld(frameTime: 0.1f);
        var host = t.World.Add(new SceneObject("h")).AddComponent<Host>();
        var steps = new List<(string step, double at)>();
        IEnumerator<object> Body()
        {
            steps.Add(("start", t.World.Time.Now));
            yield return Wait.Seconds(0.5);
            steps.Add(("half", t.World.Time.Now));
            yield return Wait.Seconds(1);
            steps.Add(("done", t.World.Time.Now));
        }
        host.StartRoutine(Body());
        // No frame has run yet, so the first step can only have come from inside StartRoutine.
        Assert.Single(steps);
        // Twenty frames of 0.1 s make 2 s, enough for both waits, which end at 0.5 s and 1.5 s.
        t.Host.RunFrames(20);
        Assert.Equal(new[] { "start", "half", "done" }, steps.Select(s => s.step));
        Assert.Equal(0.5, steps[1].at, 3);
        Assert.Equal(1.5, steps[2].at, 3);
    }

    [Fact]
    public void Paused_time_holds_routines()
    {
        using var t = new TestWorld();
        var host = t.World.Add(new SceneObject("h")).AddComponent<Host>();
        var ran = false;
        host.CallLater(0.1f, () => ran = true);
        t.World.Time.TimeScale = 0;
        t.Host.RunFrames(100);
        Assert.False(ran);
        t.World.Time.TimeScale = 1;
        // Five frames of 0.02 s are exactly the 0.1 s delay, so the whole wait was still left
        // after the pause.
        t.Host.RunFrames(5);
        Assert.True(ran);
    }

    public static TheoryData<string> Endings => new() { "deactivate", "destroy", "stop" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routines_end_with_their_component(string ending)
    {
        using var t = new TestWorld();
        var obj = t.World.Add(new SceneObject("h"));
        var host = obj.AddComponent<Host>();
        var ran = false;
        var routine = host.CallLater(0.1f, () => ran = true);
        switch (ending)
        {
            case "deactivate": obj.SetActive(false); break;
            case "destroy": t.World.Destroy(obj); break;
            case "stop": host.StopRoutine(routine); break;
        }
        // Activating the object again shows that the routine was ended, not merely suspended.
        if (ending == "deactivate") obj.SetActive(true);
        t.Host.RunFrames(20);
        Assert.False(ran);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_cap_the_catch_up()
    {
        using var t = new TestWorld(frameTime: 0.05f);
        var steps = 0;
        var obj = new SceneObject("p");
        obj.AddComponent(new Recorder { OnHook = (_, h) => { if (h == "physics") steps++; } });
        t.World.Add(obj);
        // Four frames of 0.05 s make 0.2 s, and ten steps in that time means one per 0.02 s.
        t.Host.RunFrames(4);
        Assert.Equal(10, steps);

        steps = 0;
        // The world is called directly to get a frame longer than the host's. One second would
        // need about 50 steps at that rate, but the cap decides the count.
        t.World.RunFrame(1.0f);
        Assert.Equal(t.World.Time.MaxPhysicsStepsPerFrame, steps);
    }
}
