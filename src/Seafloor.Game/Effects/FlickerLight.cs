using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Effects;

/// <summary>Makes the light on its object wander: it glides to a random intensity, then picks the next.</summary>
public sealed class FlickerLight : Component
{
    public const double Tolerance = 0.0001;

    public float MinLightIntensity = 0.5f;
    public float MaxLightIntensity = 2.3f;
    public float AccelerateTime = 0.15f;

    private float _targetIntensity = 1.0f;
    private float _lastIntensity = 1.0f;
    private float _timePassed;
    private Light? _lt;

    protected override void OnFirstFrame()
    {
        _lt = GetComponent<Light>();
        if (_lt is null)
        {
            Logger.LogError($"FlickerLight on '{Name}' has no light to drive");
            return;
        }
        _lastIntensity = _lt.Intensity;
        // The first glide step happens at once so the light never shows its authored value for a frame.
        OnPhysicsStep();
    }

    protected override void OnPhysicsStep()
    {
        if (_lt is null) return;
        if (World.Services.Get<PlayerSettings>().ReducedMotion)
        {
            // Reduced motion: the light rests between its bounds instead of wandering.
            _lt.Intensity = (MinLightIntensity + MaxLightIntensity) / 2;
            _lastIntensity = _targetIntensity = _lt.Intensity;
            _timePassed = 0;
            return;
        }
        _timePassed += World.Time.FrameTime;
        // With no glide time the light jumps straight to its target (also when no time has passed yet).
        var fraction = AccelerateTime > 0 ? Math.Clamp(_timePassed / AccelerateTime, 0f, 1f) : 1f;
        _lt.Intensity = _lastIntensity + (_targetIntensity - _lastIntensity) * fraction;
        if (Math.Abs((double)_lt.Intensity - _targetIntensity) < Tolerance)
        {
            _lastIntensity = _lt.Intensity;
            _targetIntensity = World.Random.Range(MinLightIntensity, MaxLightIntensity);
            _timePassed = 0;
        }
    }
}
