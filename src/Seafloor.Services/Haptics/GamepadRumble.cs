namespace Seafloor.Services.Haptics;

/// <summary>What the window should do with a gamepad's motors: strengths 0..1 for a duration.</summary>
public readonly record struct GamepadRumble(int ControllerNumber, float LowMotor, float HighMotor, float DurationSeconds);
