using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Desktop.Showcase;

/// <summary>Slides the material's texture along with game time, for moving light.</summary>
public sealed class ScrollingTexture : Component
{
    public Vector2 Speed = new(0.04f, 0.12f);

    protected override void OnFrame()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Material.TextureOffset = Speed * (float)World.Time.Now;
    }
}
