using System.Numerics;

namespace Seafloor.Engine.Rendering;

/// <summary>How a mesh is coloured: a tint, an optional named texture and its scrolling offset.</summary>
public sealed class Material
{
    public Vector4 Color { get; set; } = Vector4.One;
    public string? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    /// <summary>Light the surface gives off on its own, 0 for none.</summary>
    public float Emission { get; set; }
}
