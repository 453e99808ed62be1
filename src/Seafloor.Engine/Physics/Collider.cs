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
    /// <summary>While <see cref="QueryStamp"/> is this walk's: how far the walking sphere may travel before this volume's touch could change.</summary>
    internal double QueryUntil;
    internal readonly List<TriggerColumn> Cells = new(4);

    // The pairs this collider lists among its own (see ContactTable), two inline and the rest beside.
    internal int Slot0 = -1;
    internal int Slot1 = -1;
    internal List<int>? MoreSlots;

    /// <summary>A moving sphere's distance travelled (and radius changed) since it came into the pass: holds are measured in it.</summary>
    internal double Travel;

    /// <summary>Goes up when every hold measured in this collider's travel must be forgotten.</summary>
    internal int HoldEpoch;

    /// <summary>A moving sphere's columns and what it knows of them (see TriggerSystem).</summary>
    internal SettledSpan? Span;
    internal Vector3 CachedCenter;
    internal Vector3 CachedHalfExtents;
    internal Quaternion CachedRotation;
    internal float CachedRadius;

    /// <summary>A sphere (else a box): read by the pair test in place of a type test.</summary>
    internal readonly bool IsSphere;

    private protected Collider(bool sphere) => IsSphere = sphere;

    private bool _isTrigger = true;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) SceneObject.World?.Physics.OnKindChanged(this);
        }
    }
    public Vector3 Center { get; set; }

    protected internal override void OnActivated() => World.Physics.Register(this);

    protected internal override void OnDeactivated() => World.Physics.Unregister(this);

    internal abstract void CacheShape();

    /// <summary>World-space bounding box of the cached shape.</summary>
    internal abstract void Bounds(out Vector3 min, out Vector3 max);
}
