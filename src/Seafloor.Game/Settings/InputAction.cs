namespace Seafloor.Game.Settings;

/// <summary>What a key or gamepad button can be bound to.</summary>
public enum InputAction
{
    SwimUp,
    SwimDown,
    SwimLeft,
    SwimRight,
    Confirm,
    Back,
    Mute,
}
