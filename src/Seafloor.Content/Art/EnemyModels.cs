using System.Numerics;

namespace Seafloor.Content.Art;

/// <summary>The spiky thing to avoid.</summary>
public static class EnemyModels
{
    /// <summary>A dark sea urchin about 3.4 across its spines, resting on the origin.</summary>
    public static MeshBuilder Urchin()
    {
        var body = Rgba.Hex(0x3B1F4F);
        var spineFoot = Rgba.Hex(0x5A2D73);
        var spineTip = Rgba.Hex(0xE0A2FF);
        var centre = new Vector3(0, 0.82f, 0);
        var b = new MeshBuilder();
        b.Ellipsoid(new Vector3(0.9f, 0.8f, 0.9f), 8, 6, p => Rgba.Shade(body, 0.8f + 0.4f * p.Y),
            Matrix4x4.CreateTranslation(centre), flat: true);
        // Spines along a spiral of even directions, none pointing below the shoulder: it rests on its body, not dug into the sand.
        const int count = 24;
        var golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (var i = 0; i < count; i++)
        {
            var y = 1 - (i + 0.5f) / count * 1.3f;
            var r = MathF.Sqrt(MathF.Max(0, 1 - y * y));
            var dir = new Vector3(MathF.Cos(golden * i) * r, y, MathF.Sin(golden * i) * r);
            var length = 0.9f + 0.5f * PeriodicNoise.Hash(5, i);
            var turn = SpineTurn(dir);
            b.Cone(0.13f, 0f, length * 1.1f, 3, spineFoot, spineTip,
                turn * Matrix4x4.CreateTranslation(centre + dir * 0.7f), flat: true);
        }
        return b;
    }

    private static Matrix4x4 SpineTurn(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        return axis.LengthSquared() < 1e-8f
            ? (dir.Y < 0 ? Matrix4x4.CreateRotationX(MathF.PI) : Matrix4x4.Identity)
            : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }
}
