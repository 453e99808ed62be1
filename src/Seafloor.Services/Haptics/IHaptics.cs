namespace Seafloor.Services.Haptics;

/// <summary>Short physical feedback: gamepad rumble in the window, recorded when headless.</summary>
public interface IHaptics
{
    /// <summary>Fires a pulse; never blocks and never fails the caller.</summary>
    void Play(HapticPulse pulse);
}
