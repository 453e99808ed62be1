using Seafloor.Engine.Core;

namespace Seafloor.Engine.Hosting;

/// <summary>
/// The game's frame loop, the one every run goes through: headless, the bots, the random
/// player, a replay and the window. What differs between them is only where a frame's input
/// comes from (<see cref="BeforeFrame"/>), how long a frame lasts (the clock), whether it is
/// drawn (<see cref="Render"/>) and who looks at it afterwards (<see cref="AfterFrame"/>).
/// With the fixed clock game time moves exactly one frame time per frame and never looks at the
/// wall clock, so runs repeat exactly under a fixed seed.
/// </summary>
public sealed class FrameLoop
{
    private readonly FixedFrameClock? _fixed;
    private bool _stopping;

    public FrameLoop(World world, float frameTime = 1f / 60f) : this(world, new FixedFrameClock(frameTime)) { }

    public FrameLoop(World world, IFrameClock clock)
    {
        World = world;
        Clock = clock;
        _fixed = clock as FixedFrameClock;
    }

    public World World { get; }
    public IFrameClock Clock { get; }

    /// <summary>The length of every frame; only a loop on the fixed clock has one.</summary>
    public float FrameTime => _fixed?.Seconds ?? throw new InvalidOperationException("The frames of this loop are as long as its clock says");

    /// <summary>Runs before every frame: the frame's input (devices, a bot, a recording) goes in here.</summary>
    public Action<World>? BeforeFrame { get; set; }

    /// <summary>Draws the frame, between the after-update pass and the end-of-frame destructions; none without a window.</summary>
    public Action? Render { get; set; }

    /// <summary>Runs after every frame: recording it, checking it, presenting it.</summary>
    public Action<World>? AfterFrame { get; set; }

    /// <summary>Frames run by this loop.</summary>
    public long Frames { get; private set; }

    public void RunFrame()
    {
        BeforeFrame?.Invoke(World);
        World.RunFrame(Clock.NextFrame(), Render);
        Frames++;
        AfterFrame?.Invoke(World);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds before a frame, or <see cref="Stop"/> is called during one.</summary>
    public void Run(Func<bool> done)
    {
        _stopping = false;
        while (!_stopping && !done()) RunFrame();
        _stopping = false;
    }

    /// <summary>Ends <see cref="Run"/> once the frame under way has finished.</summary>
    public void Stop() => _stopping = true;

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !World.QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames && !World.QuitRequested; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return condition();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time (at time scale 1) have passed.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(frames);
    }
}
