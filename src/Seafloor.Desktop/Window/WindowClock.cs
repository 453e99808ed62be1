using Raylib_cs;
using Seafloor.Engine.Hosting;

namespace Seafloor.Desktop.Window;

/// <summary>The window's frames last as long as the display took for the last one, within reason.</summary>
public sealed class WindowClock : IFrameClock
{
    // A stall (a dragged window, a slow disk) must not become one giant step of game time.
    public const float MaxFrameTime = 0.1f;

    public float NextFrame() => MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
}
