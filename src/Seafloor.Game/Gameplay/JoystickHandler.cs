using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// Keeps the on-screen stick to one touch and puts its background back where it started
/// whenever the touch ends, so the next press starts from the resting place.
/// </summary>
public sealed class JoystickHandler : Component
{
    public UiRect? background;

    // The background's resting centre, in the reference pixels of its offsets (z unused).
    private Vector3 _startPosition;

    protected override void OnCreated() => World.Input.MultiTouchEnabled = false;

    protected override void OnFirstFrame()
    {
        if (background is null) return;
        var centre = (background.OffsetMin + background.OffsetMax) / 2;
        _startPosition = new Vector3(centre, 0);
    }

    protected override void OnFrame()
    {
        if (background is null || !World.Input.PointerReleasedThisFrame) return;
        var centre = (background.OffsetMin + background.OffsetMax) / 2;
        var shift = new Vector2(_startPosition.X, _startPosition.Y) - centre;
        background.OffsetMin += shift;
        background.OffsetMax += shift;
    }
}
