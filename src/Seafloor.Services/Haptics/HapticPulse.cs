using Seafloor.Engine.Core;

namespace Seafloor.Services.Haptics;

/// <summary>One pulse as the game asked for it.</summary>
/// <param name="Host">The component that would host any timed work of the pulse; this kit needs none.</param>
/// <param name="ControllerNumber">A gamepad index, or <see cref="GamepadHaptics.AllControllers"/>.</param>
public readonly record struct HapticPulse(
    HapticKind Kind,
    bool FallbackToVibration,
    bool AllowGamepadRumble,
    Component? Host,
    int ControllerNumber);
