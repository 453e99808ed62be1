using Seafloor.Engine.Core;

namespace Seafloor.Engine.Rendering;

/// <summary>Draws a shared mesh from the world's mesh library at its object's placement while enabled.</summary>
public sealed class MeshRenderer : Component
{
    internal int Slot = -1;

    public string Mesh { get; set; } = "cube";
    public Material Material { get; set; } = new();

    protected internal override void OnActivated() => World.Meshes.Show(this);
    protected internal override void OnDeactivated() => World.Meshes.Hide(this);
}
