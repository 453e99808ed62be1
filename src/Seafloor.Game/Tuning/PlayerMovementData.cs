namespace Seafloor.Game.Tuning;

/// <summary>Movement tuning of one player character, matched by the name of its template.</summary>
public sealed class PlayerMovementData
{
    public string? playerName;

    /// <summary>World units per second at full joystick deflection.</summary>
    public float speed;

    /// <summary>Degrees per second while turning toward the joystick direction.</summary>
    public float turnSmoothTime;
}
