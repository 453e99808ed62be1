using System.Numerics;

namespace Seafloor.Content.Art;

/// <summary>The two swimmers: a banded reef fish and a spotted ray, each with a tail of its own to wave.</summary>
public static class SwimmerModels
{
    private static readonly uint Orange = Rgba.Hex(0xFF8A1F);
    private static readonly uint Gold = Rgba.Hex(0xFFB347);
    private static readonly uint Cream = Rgba.Hex(0xFFF4E0);
    private static readonly uint Ink = Rgba.Hex(0x1B1B2A);

    /// <summary>About 3.8 long along +z, nose forward; the tail hangs off at <see cref="FishTailJoint"/>.</summary>
    public static MeshBuilder Fish()
    {
        var b = new MeshBuilder();
        b.Ellipsoid(new Vector3(0.72f, 0.95f, 1.9f), 14, 10, FishSkin);
        // Taper the rear into a narrow tail stock and round the brow.
        b.Warp(p =>
        {
            var rear = Math.Clamp(-p.Z / 1.9f, 0f, 1f);
            var squeeze = 1f - 0.5f * rear * rear;
            return new Vector3(p.X * squeeze, p.Y * squeeze + 0.08f * (1 - rear), p.Z);
        });
        Eyes(b, new Vector3(0.46f, 0.32f, 1.2f), 0.2f);
        // Dorsal fin: a curved sail along the back, seen from both sides.
        b.Surface(6, 2,
            (u, v) => new Vector3(0, 0.8f + v * (0.55f - 0.35f * MathF.Abs(u * 2 - 1)) + 0.1f * MathF.Sin(u * MathF.PI), 0.7f - u * 1.6f),
            (_, v) => Rgba.Lerp(Gold, Ink, v * 0.8f), doubleSided: true);
        // Pectoral fins.
        foreach (var side in new[] { -1f, 1f })
        {
            var t = Matrix4x4.CreateRotationZ(side * 0.5f) * Matrix4x4.CreateRotationY(side * 0.5f) * Matrix4x4.CreateTranslation(side * 0.68f, -0.25f, 0.5f);
            b.Ellipsoid(new Vector3(0.08f, 0.28f, 0.42f), 6, 4, _ => Rgba.Lerp(Gold, Orange, 0.5f), t);
        }
        return b;
    }

    public static readonly Vector3 FishTailJoint = new(0, 0, -1.75f);

    /// <summary>A forked tail fin whose pivot (the joint with the body) is the origin; it trails along -z.</summary>
    public static MeshBuilder FishTail()
    {
        var b = new MeshBuilder();
        b.Surface(6, 4,
            (u, v) =>
            {
                var across = u * 2 - 1;
                var fork = 0.45f * v * (1 - MathF.Abs(across));
                return new Vector3(0.04f * MathF.Sin(across * 3), across * (0.22f + 0.95f * v), -v * 1.35f + fork);
            },
            (u, v) => v > 0.82f ? Ink : Rgba.Lerp(Orange, Gold, MathF.Abs(u * 2 - 1)),
            doubleSided: true);
        return b;
    }

    /// <summary>About 5 wide and 4 long, flat, nose forward; the whip tail joins at <see cref="RayTailJoint"/>.</summary>
    public static MeshBuilder Ray()
    {
        var spots = new PeriodicNoise(11, 6);
        var top = Rgba.Hex(0x2D6E8E);
        var spot = Rgba.Hex(0x9ED8E8);
        var belly = Rgba.Hex(0xEDE6D6);
        var b = new MeshBuilder();
        b.Ellipsoid(Vector3.One, 16, 10, p =>
        {
            if (p.Y < -0.1f) return belly;
            var n = spots.At((p.X + 1) * 3, (p.Z + 1) * 3);
            return n > 0.72f ? spot : Rgba.Shade(top, 0.85f + 0.3f * p.Y);
        });
        // Spread the disc into a diamond with pointed wing tips that curl up a little.
        b.Warp(p =>
        {
            var ax = MathF.Abs(p.X);
            var width = 2.7f * (1f - 0.45f * MathF.Abs(p.Z));
            var z = p.Z * 1.9f * (1f - 0.3f * ax);
            return new Vector3(p.X * width, p.Y * 0.32f * (1.1f - ax) + 0.35f * ax * ax * ax, z + 0.25f * (1 - ax));
        });
        Eyes(b, new Vector3(0.42f, 0.2f, 1.05f), 0.14f);
        return b;
    }

    public static readonly Vector3 RayTailJoint = new(0, 0.05f, -1.5f);

    /// <summary>A thin whip that trails along -z from the origin.</summary>
    public static MeshBuilder RayTail()
    {
        var b = new MeshBuilder();
        b.Cone(0.16f, 0f, 3.6f, 6, Rgba.Hex(0x2D6E8E), Rgba.Hex(0x13303F), Matrix4x4.CreateRotationX(-MathF.PI / 2));
        return b;
    }

    private static uint FishSkin(Vector3 p)
    {
        // Two cream bands edged in ink across an orange body, a paler belly.
        foreach (var (centre, half) in new[] { (0.42f, 0.13f), (-0.3f, 0.11f) })
        {
            var d = MathF.Abs(p.Z - centre);
            if (d < half) return Cream;
            if (d < half + 0.05f) return Ink;
        }
        var body = p.Z < -0.8f ? Rgba.Lerp(Orange, Ink, (-p.Z - 0.8f) * 1.2f) : Orange;
        return p.Y < -0.35f ? Rgba.Lerp(body, Gold, 0.6f) : body;
    }

    private static void Eyes(MeshBuilder b, Vector3 at, float size)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var centre = at with { X = at.X * side };
            b.Ellipsoid(new Vector3(size), 8, 6, _ => Rgba.Hex(0xFFFFFF), Matrix4x4.CreateTranslation(centre));
            b.Ellipsoid(new Vector3(size * 0.55f), 6, 4, _ => Ink,
                Matrix4x4.CreateTranslation(centre + new Vector3(side * size * 0.55f, 0, size * 0.3f)));
        }
    }
}
