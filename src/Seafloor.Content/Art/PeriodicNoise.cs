namespace Seafloor.Content.Art;

/// <summary>
/// Smooth value noise that repeats every <see cref="Period"/> lattice cells, so floor tiles laid
/// edge to edge meet without a seam. Deterministic for a seed.
/// </summary>
public sealed class PeriodicNoise
{
    public PeriodicNoise(int seed, int period)
    {
        if (period < 1) throw new ArgumentOutOfRangeException(nameof(period), period, "The period needs at least one cell");
        Seed = seed;
        Period = period;
    }

    public int Seed { get; }
    public int Period { get; }

    /// <summary>Noise in [0, 1] at a point measured in lattice cells.</summary>
    public float At(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lattice(x0, y0);
        var b = Lattice(x0 + 1, y0);
        var c = Lattice(x0, y0 + 1);
        var d = Lattice(x0 + 1, y0 + 1);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Two octaves, the second at twice the frequency (so still periodic).</summary>
    public float Fractal(float x, float y) => (At(x, y) * 2f + At(x * 2f + 17f * Period, y * 2f)) / 3f;

    /// <summary>A well-mixed hash of an integer in [0, 1).</summary>
    public static float Hash(int seed, int n)
    {
        unchecked
        {
            var h = (uint)(n * 374761393 + seed * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private float Lattice(int x, int y)
    {
        x = Mod(x, Period);
        y = Mod(y, Period);
        return Hash(Seed, x * 7919 + y * 104729);
    }

    private static int Mod(int v, int m) => ((v % m) + m) % m;
    private static float Smooth(float t) => t * t * (3f - 2f * t);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
