using System.Numerics;

namespace Seafloor.Engine.Device;

/// <summary>The primary pointer (mouse or first touch) as the host saw it this frame, in screen pixels.</summary>
public sealed class InputState
{
    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>When off, only the first touch is tracked.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Called by the host before the frame with the pointer's current state.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerDown) PointerPressedThisFrame = true;
        if (!down && PointerDown) PointerReleasedThisFrame = true;
        PointerDown = down;
    }

    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }
}
