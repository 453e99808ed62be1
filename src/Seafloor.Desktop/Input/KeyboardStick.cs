using System.Numerics;

namespace Seafloor.Desktop.Input;

/// <summary>Turns held direction keys and a gamepad stick into the two joystick values.</summary>
public static class KeyboardStick
{
    public const float GamepadDeadZone = 0.15f;

    /// <summary>Keys give full deflection (diagonals kept within the unit circle); x right, y up.</summary>
    public static Vector2 FromKeys(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        return v.LengthSquared() > 1 ? Vector2.Normalize(v) : v;
    }

    /// <summary>A gamepad stick (screen axes: y down) as joystick values, zero inside the dead zone.</summary>
    public static Vector2 FromGamepad(float axisX, float axisY)
    {
        if (!float.IsFinite(axisX) || !float.IsFinite(axisY)) return Vector2.Zero;
        var v = new Vector2(axisX, -axisY);
        var length = v.Length();
        if (length < GamepadDeadZone) return Vector2.Zero;
        // Rescale so that just past the dead zone is a gentle push, not a jump.
        var scaled = (MathF.Min(length, 1f) - GamepadDeadZone) / (1f - GamepadDeadZone);
        return v / length * scaled;
    }
}
