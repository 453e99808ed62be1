namespace Seafloor.Engine.Ui;

/// <summary>What a key or gamepad button means to the screens (the host maps its devices onto these).</summary>
public enum InputKey : byte
{
    None,
    /// <summary>Tab, the d-pad's right: focus moves on.</summary>
    Next,
    /// <summary>Shift+Tab, the d-pad's left: focus moves back.</summary>
    Previous,
    /// <summary>Enter, Space, the gamepad's A: press the focused button.</summary>
    Accept,
    /// <summary>Esc, the gamepad's B or Back: close the screen in charge.</summary>
    Back,
    Up,
    Down,
    Left,
    Right,
    /// <summary>A number key; the number is in <see cref="InputEvent.Number"/>.</summary>
    Digit,
    /// <summary>F3: the frame-rate line on or off. Like the two below, it acts whatever screen is in charge.</summary>
    FrameRate,
    /// <summary>F11, Alt+Enter: fullscreen on or off.</summary>
    Fullscreen,
    /// <summary>The player's mute key or button: sound on or off.</summary>
    Mute,
}
