using Seafloor.Engine.Core;

namespace Seafloor.Engine.Rendering;

/// <summary>Draws a shared mesh from the world's mesh library at its object's placement while enabled.</summary>
public sealed class MeshRenderer : Component
{
    internal int Slot = -1;

    public string Mesh { get; set; } = "cube";
    public Material Material { get; set; } = new();

    /// <summary>
    /// Told each time the renderer starts or stops being drawn (it became live, or stopped
    /// being so), so what follows a body (its shadow) need not look every frame.
    /// </summary>
    public event Action? DrawnChanged;

    protected internal override void OnActivated()
    {
        World.Meshes.Show(this);
        DrawnChanged?.Invoke();
    }

    protected internal override void OnDeactivated()
    {
        World.Meshes.Hide(this);
        DrawnChanged?.Invoke();
    }
}
