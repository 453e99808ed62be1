using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Input;

/// <summary>
/// Feeds the window's devices to the game before each frame: the mouse or first touch as the UI
/// pointer, WASD, arrows and the gamepad's left stick onto the live joystick, Tab and the d-pad
/// to move focus, Enter, Space and the gamepad's A to press the focused button.
/// </summary>
public sealed class InputRouter
{
    private bool _keysSteering;
    private bool _wasDown;

    public Vector2 Pointer { get; private set; }
    public bool PointerDown { get; private set; }

    /// <summary>Reads the pointer; called every frame, also while a menu holds the input.</summary>
    public void ReadPointer()
    {
        if (Raylib.GetTouchPointCount() > 0)
        {
            Pointer = Raylib.GetTouchPosition(0);
            PointerDown = true;
        }
        else
        {
            Pointer = Raylib.GetMousePosition();
            PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
    }

    /// <summary>Lets go of everything the game holds (a menu opened over it).</summary>
    public void Release(World world)
    {
        if (_wasDown) world.Ui.Pointer(Pointer, false);
        _wasDown = false;
        if (_keysSteering) world.Ui.FirstLiveJoystick()?.SetInput(Vector2.Zero);
        _keysSteering = false;
    }

    /// <summary>Something over the game takes the pointer: keys stop steering, and the game sees no new press.</summary>
    public void Hold()
    {
        _wasDown = PointerDown;
    }

    /// <summary>Routes this frame's input; returns whether a button was pressed (for its click sound).</summary>
    public bool Route(World world, UiRenderer ui)
    {
        var clicked = world.Ui.Pointer(Pointer, PointerDown);
        _wasDown = PointerDown;

        Steer(world);

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) ui.Focused = ButtonFocus.Step(ui.Buttons, ui.Focused, shift ? -1 : 1);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight)) ui.Focused = ButtonFocus.Step(ui.Buttons, ui.Focused, 1);
        if (Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft)) ui.Focused = ButtonFocus.Step(ui.Buttons, ui.Focused, -1);

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var press = (!alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)))
                    || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
        if (press)
        {
            // The first press shows where focus is; the next one acts on it.
            if (ui.Focused is { IsLive: true, Interactable: true } focused) clicked |= focused.Press();
            else ui.Focused = ButtonFocus.Step(ui.Buttons, null, 1);
        }
        return clicked;
    }

    private void Steer(World world)
    {
        var joystick = world.Ui.FirstLiveJoystick();
        if (joystick is null || joystick.IsHeld) { _keysSteering = false; return; }
        var keys = KeyboardStick.FromKeys(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down));
        var pad = Raylib.IsGamepadAvailable(0)
            ? KeyboardStick.FromGamepad(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        var v = keys + pad;
        if (v != Vector2.Zero)
        {
            joystick.SetInput(v);
            _keysSteering = true;
        }
        else if (_keysSteering)
        {
            joystick.SetInput(Vector2.Zero);
            _keysSteering = false;
        }
    }
}
