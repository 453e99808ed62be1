/*
 * Caches a sphere's world centre and radius, from which Bounds builds its box, so CacheShape must
 * run first.
 */
using System.Numerics;

namespace Seafloor.Engine.Physics;

public sealed class SphereCollider : Collider
{
    public SphereCollider() : base(sphere: true) { }

    public float Radius { get; set; } = 0.5f;

    internal override void CacheShape()
    {
        var o = SceneObject;
        CachedCenter = Vector3.Transform(Center, o.WorldMatrix);
        var s = Vector3.Abs(o.LossyScale);
        // The largest axis scale wins, so radius 0.5 under scale (1, -3, 2) becomes 1.5.
        CachedRadius = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    internal override void Bounds(out Vector3 min, out Vector3 max)
    {
        var r = new Vector3(CachedRadius);
        min = CachedCenter - r;
        max = CachedCenter + r;
    }
}
