/*
 * Caches the box's world-space shape in CacheShape; Bounds reads only that cache, so its answer is
 * as current as the last CacheShape call.
 */
using System.Numerics;

namespace Seafloor.Engine.Physics;

/// <summary>An oriented box, <see cref="Size"/> in the object's own units.</summary>
public sealed class BoxCollider : Collider
{
    public BoxCollider() : base(sphere: false) { }

    public Vector3 Size { get; set; } = Vector3.One;

    internal override void CacheShape()
    {
        var o = SceneObject;
        CachedCenter = Vector3.Transform(Center, o.WorldMatrix);
        CachedRotation = o.Rotation;
        // Abs keeps the half extents non-negative under a mirroring scale, which would otherwise
        // swap min and max in Bounds.
        CachedHalfExtents = Vector3.Abs(Size * o.LossyScale) * 0.5f;
    }

    internal override void Bounds(out Vector3 min, out Vector3 max)
    {
        var m = Matrix4x4.CreateFromQuaternion(CachedRotation);
        var h = CachedHalfExtents;
        // Sums each half extent's reach along a world axis: (2, 1, 1) turned 45° about Y reaches
        // about 2.12 in X.
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = CachedCenter - e;
        max = CachedCenter + e;
    }
}
