using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Rendering;

/// <summary>A view into the scene from its object's placement, looking along the object's forward axis.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 400f;
    public bool IsMain { get; set; } = true;
    public Vector4 Background { get; set; } = new(0.05f, 0.25f, 0.35f, 1f);
    /// <summary>Distance at which fog has swallowed the scene; 0 for none.</summary>
    public float FogDistance { get; set; } = 140f;

    /// <summary>The live main camera of the world, if any.</summary>
    public static Camera? Main(World world)
    {
        foreach (var c in world.Meshes.Cameras)
            if (c.IsMain && c.IsLive) return c;
        return null;
    }

    protected internal override void OnActivated() => World.Meshes.AddCamera(this);
    protected internal override void OnDeactivated() => World.Meshes.RemoveCamera(this);
}
