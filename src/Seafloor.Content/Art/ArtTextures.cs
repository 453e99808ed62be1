/*
 * Computes the two textures pixel by pixel as RGBA bytes, four to a pixel, row after row. All
 * variation comes from PeriodicNoise with fixed seeds, so no image files are read. Each method
 * fills its own array and returns it under a name held in GameArt.
 */
namespace Seafloor.Content.Art;

/// <summary>Generated textures: sand grain for the floor and a caustic web for moving light.</summary>
public static class ArtTextures
{
    /// <summary>Near-white grain (it multiplies the sand's vertex colours), tileable.</summary>
    public static TextureData Sand(int size = 128)
    {
        // The period of 16 matches the x * 16 / size below: the texture spans exactly one period,
        // so its opposite edges join. Change one and the other must follow.
        var noise = new PeriodicNoise(3, 16);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // One value per pixel, unrelated to its neighbours, so it leaves no seam and needs
                // no wrapping.
                var grain = PeriodicNoise.Hash(41, y * size + x);
                var soft = noise.Fractal(x * 16f / size, y * 16f / size);
                var v = (byte)Math.Clamp(205 + 35 * soft + 28 * (grain - 0.5f), 0, 255);
                var i = (y * size + x) * 4;
                pixels[i] = v;
                pixels[i + 1] = v;
                // Slightly less blue warms the grey. The subtraction is done in int and clamped,
                // so a v below 8 gives 0 rather than wrapping round to a bright byte.
                pixels[i + 2] = (byte)Math.Clamp(v - 8, 0, 255);
                pixels[i + 3] = 255;
            }
        return new TextureData(GameArt.SandTexture, size, size, pixels);
    }

    /// <summary>Bright lines where cells of a periodic cell pattern meet, on transparent black; tileable.</summary>
    public static TextureData Caustics(int size = 128)
    {
        const int cells = 6;
        var points = new (float x, float y)[cells * cells];
        for (var j = 0; j < cells; j++)
            for (var i = 0; i < cells; i++)
                points[j * cells + i] = (i + 0.15f + 0.7f * PeriodicNoise.Hash(8, j * cells + i), j + 0.15f + 0.7f * PeriodicNoise.Hash(9, j * cells + i));
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var px = x * cells / (float)size;
                var py = y * cells / (float)size;
                float d1 = float.MaxValue, d2 = float.MaxValue;
                for (var dj = -1; dj <= 1; dj++)
                    for (var di = -1; di <= 1; di++)
                    {
                        var ci = (int)MathF.Floor(px) + di;
                        var cj = (int)MathF.Floor(py) + dj;
                        // The remainder is taken twice because % keeps the sign in C#: cell -1
                        // gives -1, then 5, and cell 6 gives 0. This wrapping is what makes the
                        // pattern tile.
                        var p = points[((cj % cells + cells) % cells) * cells + (ci % cells + cells) % cells];
                        // Shifts the wrapped point back beside the pixel: for cell -1 a point at
                        // 5.5 in cell 5 becomes -0.5.
                        var qx = p.x - ((ci % cells + cells) % cells) + ci;
                        var qy = p.y - ((cj % cells + cells) % cells) + cj;
                        var d = MathF.Sqrt((qx - px) * (qx - px) + (qy - py) * (qy - py));
                        // The old nearest distance must move to d2 before d1 is overwritten.
                        if (d < d1) { d2 = d1; d1 = d; }
                        else if (d < d2) d2 = d;
                    }
                // On the border between two cells d1 equals d2 and edge is 1; it reaches 0 at a
                // difference of 0.3125. Cubing thins the line: a difference of 0.1 gives 0.68,
                // then about 0.31, and an alpha of 107.
                var edge = MathF.Pow(Math.Clamp(1 - (d2 - d1) * 3.2f, 0, 1), 3);
                var i4 = (y * size + x) * 4;
                pixels[i4] = 255;
                pixels[i4 + 1] = 255;
                pixels[i4 + 2] = 255;
                // The pattern is in the alpha alone, from 40 between the lines to 255 on them; the
                // colour is white throughout.
                pixels[i4 + 3] = (byte)(40 + 215 * edge);
            }
        return new TextureData(GameArt.CausticsTexture, size, size, pixels);
    }
}
