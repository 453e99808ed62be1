namespace Seafloor.Services.Haptics;

/// <summary>The feel of a pulse. The game only ever asks for a soft impact.</summary>
public enum HapticKind
{
    SoftImpact,
}
