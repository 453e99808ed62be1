/*
 * Ramps the sibling Light's intensity linearly from _from to _to over 0.4 seconds of accumulated
 * frame time, then draws the next goal.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Showcase;

/// <summary>Lets a light's intensity wander between two bounds.</summary>
public sealed class GlowFlicker : Component
{
    public float Min = 0.6f;
    public float Max = 1.6f;
    private float _from = 1f;
    private float _to = 1f;
    private float _t;

    protected override void OnPhysicsStep()
    {
        if (GetComponent<Light>() is not { } light) return;
        _t += World.Time.FrameTime / 0.4f;
        light.Intensity = _from + (_to - _from) * Math.Clamp(_t, 0f, 1f);
        if (_t < 1f) return;
        // The old goal becomes the new start, so the intensity never jumps.
        _from = _to;
        _to = World.Random.Range(Min, Max);
        _t = 0;
    }
}
