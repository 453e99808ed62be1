using System.Numerics;
using Seafloor.Engine.Core;

namespace Seafloor.Engine.Physics;

/// <summary>
/// A volume that takes part in trigger detection while it is enabled and its object is active.
/// Pairs need at least one trigger volume and at least one side on a moving body.
/// </summary>
public abstract class Collider : Component
{
    internal int Id;
    internal Body? AttachedBody;
    internal bool Registered;
    internal bool Oversized;
    internal int QueryStamp;
    internal readonly List<long> Cells = new(4);
    internal Vector3 CachedCenter;
    internal Vector3 CachedHalfExtents;
    internal Quaternion CachedRotation;
    internal float CachedRadius;

    /// <summary>A sphere (else a box): read by the pair test in place of a type test.</summary>
    internal readonly bool IsSphere;

    private protected Collider(bool sphere) => IsSphere = sphere;

    public bool IsTrigger { get; set; } = true;
    public Vector3 Center { get; set; }

    protected internal override void OnActivated() => World.Physics.Register(this);

    protected internal override void OnDeactivated() => World.Physics.Unregister(this);

    internal abstract void CacheShape();

    /// <summary>World-space bounding box of the cached shape.</summary>
    internal abstract void Bounds(out Vector3 min, out Vector3 max);
}
