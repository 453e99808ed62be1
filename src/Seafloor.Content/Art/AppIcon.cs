using System.Numerics;
using Seafloor.Engine.Rendering;

namespace Seafloor.Content.Art;

/// <summary>
/// The application icon: the game's own fish, seen from the side and a little from above,
/// over a rounded square of sea. Painted in software so that the window, the release build and
/// the tests all get the same picture with no graphics device.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the desktop's icon themes and the Windows icon ask for.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private const int Supersample = 4;
    private static readonly Vector3 Deep = new(0.04f, 0.16f, 0.32f);
    private static readonly Vector3 Shallow = new(0.12f, 0.55f, 0.70f);
    private static readonly Vector3 TowardsLight = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.6f));

    // The tail swings a little so the fish reads as swimming, not as a stuffed specimen.
    private static readonly Lazy<MeshData> Fish = new(() => SwimmerModels.Fish()
        .Include(SwimmerModels.FishTail(), Matrix4x4.CreateRotationY(0.35f) * Matrix4x4.CreateTranslation(SwimmerModels.FishTailJoint))
        .Build());

    /// <summary>Rows of straight (not premultiplied) RGBA bytes, top row first, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 1024);
        var fine = size * Supersample;
        var colour = new Vector4[fine * fine];
        var depth = new float[fine * fine];
        Array.Fill(depth, float.MaxValue);

        var corner = fine * 0.2f;
        for (var y = 0; y < fine; y++)
            for (var x = 0; x < fine; x++)
            {
                if (!InsideRoundedSquare(x + 0.5f, y + 0.5f, fine, corner)) continue;
                var t = (y + 0.5f) / fine;
                colour[y * fine + x] = new Vector4(Vector3.Lerp(Shallow, Deep, t), 1f);
            }

        DrawFish(colour, depth, fine);
        return Downsample(colour, size);
    }

    private static void DrawFish(Vector4[] colour, float[] depth, int fine)
    {
        var fish = Fish.Value;
        // Nose to the right of the picture, turned a quarter towards the viewer and tipped so the back shows.
        var view = Matrix4x4.CreateRotationY(-MathF.PI / 2 + 0.45f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationZ(0.12f);
        var points = new Vector3[fish.Positions.Length];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Vector3.Transform(fish.Positions[i], view);
            min = Vector2.Min(min, new Vector2(points[i].X, points[i].Y));
            max = Vector2.Max(max, new Vector2(points[i].X, points[i].Y));
        }
        var scale = fine * 0.8f / MathF.Max(max.X - min.X, max.Y - min.Y);
        var centre = (min + max) / 2;
        for (var i = 0; i < points.Length; i++)
            points[i] = new Vector3(fine / 2f + (points[i].X - centre.X) * scale, fine / 2f - (points[i].Y - centre.Y) * scale, -points[i].Z);

        for (var i = 0; i < fish.Indices.Length; i += 3)
        {
            int a = fish.Indices[i], b = fish.Indices[i + 1], c = fish.Indices[i + 2];
            var normal = Vector3.Normalize(Vector3.TransformNormal(fish.Normals[a] + fish.Normals[b] + fish.Normals[c], view));
            // Fins are drawn from both sides: light whichever side faces the viewer.
            if (normal.Z < 0) normal = -normal;
            var light = 0.45f + 0.65f * MathF.Max(0f, Vector3.Dot(normal, TowardsLight));
            var paint = (Rgba.ToVector(fish.Colors[a]) + Rgba.ToVector(fish.Colors[b]) + Rgba.ToVector(fish.Colors[c])) / 3;
            var lit = new Vector4(Vector3.Min(new Vector3(paint.X, paint.Y, paint.Z) * light, Vector3.One), 1f);
            Fill(colour, depth, fine, points[a], points[b], points[c], lit);
        }
    }

    private static void Fill(Vector4[] colour, float[] depth, int fine, Vector3 a, Vector3 b, Vector3 c, Vector4 paint)
    {
        var area = Edge(a, b, c);
        if (MathF.Abs(area) < 1e-6f) return;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(fine - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(fine - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector3(x + 0.5f, y + 0.5f, 0);
                var wa = Edge(b, c, p) / area;
                var wb = Edge(c, a, p) / area;
                var wc = 1 - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                var z = wa * a.Z + wb * b.Z + wc * c.Z;
                var at = y * fine + x;
                if (z >= depth[at]) continue;
                depth[at] = z;
                colour[at] = paint;
            }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static bool InsideRoundedSquare(float x, float y, int size, float radius)
    {
        var dx = MathF.Max(0, MathF.Max(radius - x, x - (size - radius)));
        var dy = MathF.Max(0, MathF.Max(radius - y, y - (size - radius)));
        return dx * dx + dy * dy <= radius * radius;
    }

    private static byte[] Downsample(Vector4[] colour, int size)
    {
        var fine = size * Supersample;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Average in premultiplied form so the rounded edge fades out instead of darkening.
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Supersample; sy++)
                    for (var sx = 0; sx < Supersample; sx++)
                    {
                        var c = colour[(y * Supersample + sy) * fine + x * Supersample + sx];
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Supersample * Supersample;
                var rgb = sum.W > 0 ? new Vector3(sum.X, sum.Y, sum.Z) / sum.W : Vector3.Zero;
                var at = (y * size + x) * 4;
                pixels[at] = ToByte(rgb.X);
                pixels[at + 1] = ToByte(rgb.Y);
                pixels[at + 2] = ToByte(rgb.Z);
                pixels[at + 3] = ToByte(sum.W);
            }
        return pixels;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
