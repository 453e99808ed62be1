using System.Numerics;

namespace Seafloor.Content.Art;

/// <summary>The sea floor: sand tiles that meet without seams, rocks, weed and shafts of light from above.</summary>
public static class FloorModels
{
    public const float TileSize = 100f;
    private const int Cells = 16;
    private const int NoisePeriod = 5;
    private static readonly uint SandLight = Rgba.Hex(0xEBD7A8);
    private static readonly uint SandDark = Rgba.Hex(0xC2A474);

    /// <summary>Height of the sand above the tile's base at a point of the tile (any point: the pattern repeats every tile).</summary>
    public static float SandHeight(float x, float z)
    {
        var noise = new PeriodicNoise(7, NoisePeriod);
        var cell = TileSize / NoisePeriod;
        var dunes = noise.Fractal(x / cell, z / cell);
        // Ripples at a whole number of waves per tile so that they, too, line up at the edges.
        var ripple = MathF.Sin(MathF.Tau * (11 * x + 4 * z) / TileSize);
        return dunes * 2.6f + ripple * 0.18f;
    }

    /// <summary>
    /// One 100×100 tile centred on its origin, its surface near y = 0 (the content sets it on the
    /// floor at y = -180), with rocks and weed placed by <paramref name="variant"/>.
    /// </summary>
    public static MeshBuilder Tile(int variant)
    {
        var noise = new PeriodicNoise(19, NoisePeriod);
        var cell = TileSize / NoisePeriod;
        var b = new MeshBuilder();
        b.Surface(Cells, Cells,
            (u, v) =>
            {
                // u runs along z and v along x so that the front faces up.
                var x = (v - 0.5f) * TileSize;
                var z = (u - 0.5f) * TileSize;
                return new Vector3(x, SandHeight(x, z), z);
            },
            (u, v) =>
            {
                var x = (v - 0.5f) * TileSize;
                var z = (u - 0.5f) * TileSize;
                var patch = noise.At(x / cell * 2 + 3, z / cell * 2);
                return Rgba.Lerp(SandLight, SandDark, 0.25f + 0.6f * patch * patch + 0.15f * (1 - SandHeight(x, z) / 2.8f));
            });
        b.PlanarUvs(25f);

        for (var i = 0; i < 3; i++)
        {
            var at = Scatter(variant, i, 40f);
            var size = 1.6f + 3.2f * PeriodicNoise.Hash(variant * 31 + 3, i);
            var turn = Matrix4x4.CreateRotationY(PeriodicNoise.Hash(variant + 9, i) * MathF.Tau);
            b.Include(Rock(variant * 7 + i), Matrix4x4.CreateScale(size) * turn * Matrix4x4.CreateTranslation(at.X, SandHeight(at.X, at.Y) - 0.25f * size, at.Y));
        }
        for (var i = 0; i < 5; i++)
        {
            var at = Scatter(variant + 100, i, 44f);
            var size = 0.8f + 0.7f * PeriodicNoise.Hash(variant * 13 + 5, i);
            b.Include(Weed(variant * 11 + i), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at.X, SandHeight(at.X, at.Y) - 0.1f, at.Y));
        }
        return b;
    }

    /// <summary>A lumpy, faceted rock about 1 across, its base at y = 0.</summary>
    public static MeshBuilder Rock(int seed)
    {
        var grey = Rgba.Hex(0x6B7C8A);
        var moss = Rgba.Hex(0x6E8C62);
        var b = new MeshBuilder();
        b.Ellipsoid(new Vector3(0.55f, 0.4f, 0.5f), 6, 4, p => p.Y > 0.55f ? moss : Rgba.Shade(grey, 0.8f + 0.35f * p.Y),
            Matrix4x4.CreateTranslation(0, 0.3f, 0), flat: true);
        // The bump depends on the point alone, so the faces that share a corner still meet.
        b.Warp(p =>
        {
            var key = (int)MathF.Round(p.X * 1000) * 73856093 ^ (int)MathF.Round(p.Y * 1000) * 19349663 ^ (int)MathF.Round(p.Z * 1000) * 83492791;
            var bump = 0.8f + 0.4f * PeriodicNoise.Hash(seed, key);
            return new Vector3(p.X * bump, p.Y, p.Z * bump);
        });
        return b;
    }

    /// <summary>A clump of swaying blades about 6 tall, rooted at the origin.</summary>
    public static MeshBuilder Weed(int seed)
    {
        var root = Rgba.Hex(0x1F6B4A);
        var tip = Rgba.Hex(0x8FE08A);
        var b = new MeshBuilder();
        for (var i = 0; i < 4; i++)
        {
            var yaw = PeriodicNoise.Hash(seed, i) * MathF.Tau;
            var height = 3.5f + 3.5f * PeriodicNoise.Hash(seed + 1, i);
            var bend = 0.6f + 0.8f * PeriodicNoise.Hash(seed + 2, i);
            var offset = new Vector3((PeriodicNoise.Hash(seed + 3, i) - 0.5f) * 1.2f, 0, (PeriodicNoise.Hash(seed + 4, i) - 0.5f) * 1.2f);
            b.Surface(1, 4,
                (u, v) =>
                {
                    var width = 0.32f * (1 - v * 0.85f);
                    return new Vector3((u - 0.5f) * width, v * height, bend * v * v * 1.5f);
                },
                (_, v) => Rgba.Lerp(root, tip, v),
                Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(offset), doubleSided: true);
        }
        return b;
    }

    /// <summary>A soft, open shaft of light about 70 tall, fading towards the floor; meant for a scrolling caustic texture.</summary>
    public static MeshBuilder LightShaft()
    {
        var b = new MeshBuilder();
        b.Surface(10, 3,
            (u, v) =>
            {
                var a = u * MathF.Tau;
                var r = 5f + 4f * v;
                return new Vector3(MathF.Sin(a) * r, v * 70f, MathF.Cos(a) * r);
            },
            (_, v) => Rgba.Hex(0xE6FBFF, (byte)(90 * v)), doubleSided: true);
        return b;
    }

    /// <summary>A 1×1 quad in the xy plane facing -z (towards a camera looking along +z), texture origin at the top left.</summary>
    public static MeshBuilder Label()
    {
        var b = new MeshBuilder();
        b.Surface(1, 1, (u, v) => new Vector3(u - 0.5f, 0.5f - v, 0), (_, _) => Rgba.Hex(0xFFFFFF));
        return b;
    }

    private static Vector2 Scatter(int variant, int i, float spread) =>
        new((PeriodicNoise.Hash(variant * 17 + 1, i) * 2 - 1) * spread, (PeriodicNoise.Hash(variant * 23 + 2, i) * 2 - 1) * spread);
}
