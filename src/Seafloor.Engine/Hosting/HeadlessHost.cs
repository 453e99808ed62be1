using Seafloor.Engine.Core;

namespace Seafloor.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window. Game time moves exactly one fixed frame time per
/// frame and never looks at the wall clock, so runs repeat exactly under a fixed seed.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0)) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be positive");
        World = world;
        FrameTime = frameTime;
    }

    public World World { get; }
    public float FrameTime { get; }

    /// <summary>Runs before every frame: scripted input goes here.</summary>
    public Action<World>? BeforeFrame { get; set; }

    public void RunFrame()
    {
        BeforeFrame?.Invoke(World);
        World.RunFrame(FrameTime);
    }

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
