using System.Numerics;

namespace Seafloor.Content.Art;

/// <summary>The sea floor: sand tiles that meet without seams, rocks, weed and shafts of light from above.</summary>
public static class FloorModels
{
    public const float TileSize = 100f;
    private const int Cells = 32;
    private const int NoisePeriod = 5;
    private static readonly uint SandLight = Rgba.Hex(0xEBD7A8);
    private static readonly uint SandDark = Rgba.Hex(0xC2A474);
    // Read every frame where shadows are laid on the sand; the noise holds nothing that changes.
    private static readonly PeriodicNoise Dunes = new(7, NoisePeriod);

    /// <summary>
    /// How far below the tile's base the highest sand lies. Things rest at the base height (the
    /// level scatters at it, the swimmer swims just above it), so the sand keeps under them.
    /// </summary>
    public const float Clearance = 0.2f;

    /// <summary>The deepest a dune's hollow goes below the highest sand.</summary>
    public const float DuneDepth = 2.2f;

    /// <summary>The sand's rippled surface near y = 0, at most <see cref="Clearance"/> below it (the pattern repeats every tile).</summary>
    public static float SandHeight(float x, float z)
    {
        var cell = TileSize / NoisePeriod;
        var dunes = Dunes.Fractal(x / cell, z / cell);
        // The sand is a wide, level bed with hollows sunk into it, not hills standing out of it:
        // whatever rests at the bed's height stands on the sand or just above a hollow.
        var hollow = Math.Clamp((dunes - 0.42f) / 0.45f, 0f, 1f);
        hollow = hollow * hollow * (3 - 2 * hollow);
        // Ripples at a whole number of waves per tile so that they, too, line up at the edges.
        var ripple = 0.5f + 0.5f * MathF.Sin(MathF.Tau * (11 * x + 4 * z) / TileSize);
        return -Clearance - hollow * DuneDepth - ripple * 0.3f;
    }

    /// <summary>The sand of one tile variant: the dunes, with a pit dug for each of its rocks.</summary>
    public static float SandHeight(int variant, float x, float z)
    {
        var h = SandHeight(x, z);
        foreach (var rock in Rocks(variant))
        {
            var r = Vector2.Distance(new Vector2(x, z), rock.At) / rock.PitRadius;
            if (r >= 1) continue;
            var bowl = (1 - r * r) * (1 - r * r);
            h = MathF.Min(h, -Clearance - rock.PitDepth * bowl);
        }
        return h;
    }

    /// <summary>
    /// One 100×100 tile centred on its origin, its surface just under y = 0 (the content sets it
    /// on the floor at y = -180), with rocks and weed placed by <paramref name="variant"/>.
    /// </summary>
    public static MeshBuilder Tile(int variant)
    {
        var b = Ground(variant);
        for (var i = 0; i < 5; i++)
        {
            var at = Scatter(variant + 100, i, 44f);
            var size = 0.8f + 0.7f * PeriodicNoise.Hash(variant * 13 + 5, i);
            b.Include(Weed(variant * 11 + i), Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(at.X, SandHeight(variant, at.X, at.Y) - 0.1f, at.Y));
        }
        return b;
    }

    /// <summary>What of a tile is solid: the sand and its rocks (the weed bends out of a swimmer's way).</summary>
    public static MeshBuilder Ground(int variant)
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
                return new Vector3(x, SandHeight(variant, x, z), z);
            },
            (u, v) =>
            {
                var x = (v - 0.5f) * TileSize;
                var z = (u - 0.5f) * TileSize;
                var patch = noise.At(x / cell * 2 + 3, z / cell * 2);
                var depth = Math.Clamp((-SandHeight(variant, x, z) - Clearance) / DuneDepth, 0f, 1f);
                return Rgba.Lerp(SandLight, SandDark, 0.2f + 0.6f * patch * patch + 0.25f * depth);
            });
        b.PlanarUvs(25f);

        var i = 0;
        foreach (var rock in Rocks(variant))
        {
            var turn = Matrix4x4.CreateRotationY(PeriodicNoise.Hash(variant + 9, i) * MathF.Tau);
            // Its top just under the highest sand, the rest of it standing in its pit.
            b.Include(Rock(variant * 7 + i), Matrix4x4.CreateScale(rock.Size) * turn
                * Matrix4x4.CreateTranslation(rock.At.X, -Clearance - 0.05f - RockTop * rock.Size, rock.At.Y));
            i++;
        }
        return b;
    }

    /// <summary>The top of a <see cref="Rock"/> of size 1.</summary>
    private const float RockTop = 0.7f;

    private static IEnumerable<(Vector2 At, float Size, float PitRadius, float PitDepth)> Rocks(int variant)
    {
        for (var i = 0; i < 3; i++)
        {
            var size = 1.6f + 3.2f * PeriodicNoise.Hash(variant * 31 + 3, i);
            // Wide enough that the sand's grid shows it, deep enough that the rock stands out of it.
            // Kept clear of the tile's border, where every variant's sand must be the same.
            yield return (Scatter(variant, i, 38f), size, MathF.Max(2.2f * size, 2.2f * TileSize / Cells), 0.6f * size);
        }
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

    /// <summary>
    /// A soft dark patch of radius 1 facing up, darkest in the middle and gone at the rim: laid
    /// on the sand under the swimmer and each find, so the eye can tell how far above the floor
    /// and how near each other they are.
    /// </summary>
    public static MeshBuilder Shadow()
    {
        var b = new MeshBuilder();
        b.Surface(20, 4,
            (u, v) =>
            {
                var a = -u * MathF.Tau;
                return new Vector3(MathF.Sin(a) * v, 0, MathF.Cos(a) * v);
            },
            (_, v) => Rgba.Hex(0x0B2530, (byte)(200 * (1 - v * v) * (1 - v * 0.4f))));
        return b;
    }

    private static Vector2 Scatter(int variant, int i, float spread) =>
        new((PeriodicNoise.Hash(variant * 17 + 1, i) * 2 - 1) * spread, (PeriodicNoise.Hash(variant * 23 + 2, i) * 2 - 1) * spread);
}
