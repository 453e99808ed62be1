using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>
/// The on-screen stick: a background the player presses anywhere in the play area and a handle
/// dragged from it. Reports horizontal and vertical values in [-1, 1], together at most 1 long
/// and exactly zero inside the dead zone. Keyboard, gamepad and bots set the values directly.
/// </summary>
public sealed class UiJoystick : Component
{
    private Vector2 _input;
    private Vector2 _pressCenter;

    /// <summary>Share of the handle range inside which the stick reads zero.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>How far the handle travels, as a multiple of the background's radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Background rectangle (a child); moves to where the player presses.</summary>
    public UiRect? Background { get; set; }

    /// <summary>Handle rectangle, inside the background.</summary>
    public UiRect? Handle { get; set; }

    public bool IsHeld { get; private set; }

    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public Vector2 Direction => _input;

    /// <summary>Sets the stick from another device (keys, gamepad, a bot); applies the dead zone.</summary>
    public void SetInput(Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = Vector2.Zero;
        var length = value.Length();
        if (length > 1f) value /= length;
        _input = length < DeadZone ? Vector2.Zero : value;
    }

    /// <summary>A press at a screen point: the background jumps there and the stick is held.</summary>
    public void PointerDown(Vector2 screenPoint)
    {
        IsHeld = true;
        _pressCenter = screenPoint;
        if (Background is not null)
        {
            var rect = Background.ScreenRect(World.Screen.Width, World.Screen.Height);
            var scale = Background.Scale(World.Screen.Width, World.Screen.Height);
            var shift = (screenPoint - rect.Center) / MathF.Max(scale, 1e-6f);
            Background.OffsetMin += shift;
            Background.OffsetMax += shift;
        }
        _input = Vector2.Zero;
        MoveHandle(Vector2.Zero);
    }

    /// <summary>A drag to a screen point while held.</summary>
    public void PointerDrag(Vector2 screenPoint)
    {
        if (!IsHeld) return;
        var radius = BackgroundRadius() * HandleRange;
        var delta = (screenPoint - _pressCenter) / MathF.Max(radius, 1f);
        // Screen y grows downwards; the stick's vertical value grows upwards.
        SetInput(new Vector2(delta.X, -delta.Y));
        MoveHandle(new Vector2(_input.X, -_input.Y) * radius);
    }

    public void PointerUp()
    {
        IsHeld = false;
        _input = Vector2.Zero;
        MoveHandle(Vector2.Zero);
    }

    private float BackgroundRadius()
    {
        if (Background is null) return 80f;
        var rect = Background.ScreenRect(World.Screen.Width, World.Screen.Height);
        return MathF.Max(1f, MathF.Min(rect.Width, rect.Height) / 2);
    }

    private void MoveHandle(Vector2 screenOffset)
    {
        if (Handle is null || Background is null) return;
        var scale = Background.Scale(World.Screen.Width, World.Screen.Height);
        var size = Handle.OffsetMax - Handle.OffsetMin;
        var offset = screenOffset / MathF.Max(scale, 1e-6f);
        Handle.AnchorMin = Handle.AnchorMax = new Vector2(0.5f);
        Handle.OffsetMin = offset - size / 2;
        Handle.OffsetMax = offset + size / 2;
    }
}
