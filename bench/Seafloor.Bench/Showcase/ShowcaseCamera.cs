using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Bench.Showcase;

/// <summary>Follows a target after every frame, closing a share of the distance, and looks at it.</summary>
public sealed class ShowcaseCamera : Component
{
    public SceneObject? Target;
    public Vector3 Offset = new(0, 26, -30);
    public float Smooth = 0.125f;

    protected override void OnAfterFrame()
    {
        if (Target is null || Target.IsDestroyed) return;
        var desired = Target.Position + Offset;
        SceneObject.Position += (desired - SceneObject.Position) * Smooth;
        SceneObject.LookAt(Target.Position + new Vector3(0, 2, 6), Vector3.UnitY);
    }
}
