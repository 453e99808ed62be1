namespace Seafloor.Engine.Ui;

public enum InputKind : byte
{
    /// <summary>The pointer moved to <see cref="InputEvent.Position"/> (the button state is unchanged).</summary>
    PointerMove,
    PointerDown,
    PointerUp,
    /// <summary>The stick from keys or a gamepad now reads <see cref="InputEvent.Position"/> (x right, y up).</summary>
    Stick,
    /// <summary>A key or gamepad button went down: <see cref="InputEvent.Key"/>.</summary>
    Key,
    /// <summary>
    /// A keyboard key went down while the game asked for the very key (to bind it), as the host
    /// codes its keys: <see cref="InputEvent.Number"/>.
    /// </summary>
    DeviceKey,
    /// <summary>A gamepad button went down while the game asked for the very button: its host code in <see cref="InputEvent.Number"/>.</summary>
    DeviceButton,
    /// <summary>The mouse wheel turned by <see cref="InputEvent.Number"/> notches (positive away from the player, as when scrolling up).</summary>
    Wheel,
}
