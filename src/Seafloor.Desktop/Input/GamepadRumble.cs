using Raylib_cs;

namespace Seafloor.Desktop.Input;

/// <summary>Haptic pulses on the first gamepad's motors; nothing happens without a gamepad.</summary>
public static class GamepadRumble
{
    public static void Pulse(float strength = 0.5f, float seconds = 0.08f)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        strength = Math.Clamp(strength, 0f, 1f);
        Raylib.SetGamepadVibration(0, strength, strength, Math.Clamp(seconds, 0f, 2f));
    }
}
