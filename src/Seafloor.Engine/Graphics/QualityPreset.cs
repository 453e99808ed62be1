namespace Seafloor.Engine.Graphics;

/// <summary>How much of the picture's cost the player wants to spend: fixed steps, or a frame rate held by itself.</summary>
public enum QualityPreset
{
    Low,
    Medium,
    High,
    Auto,
}
