namespace Seafloor.Desktop.Rendering;

/// <summary>
/// A texture's smaller copies, made here rather than by the driver: a software driver builds
/// them by drawing, which first has it compile its shaders for that (tens of milliseconds per
/// texture, under the title card). Each level halves the one above (at least one pixel either
/// way), every pixel the mean of the two-by-two block it covers; the levels follow each other
/// in one block of RGBA bytes, the largest first, as the upload takes them.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a texture of this size has, itself included, down to one pixel.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The texture's RGBA bytes followed by every smaller level's.</summary>
    public static byte[] Build(byte[] rgba, int width, int height)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"A {width} x {height} texture needs {Math.Max(0, width * height * 4)} bytes, not {rgba.Length}");
        var total = 0;
        for (int w = width, h = height, k = Levels(width, height); k > 0; k--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        var chain = new byte[total];
        rgba.CopyTo(chain, 0);
        var from = 0;
        var to = rgba.Length;
        var (sw, sh) = (width, height);
        while (sw > 1 || sh > 1)
        {
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            for (var y = 0; y < dh; y++)
            {
                // A side of one pixel has no second row or column to take in.
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min(2 * x + 1, sw - 1);
                    var a = from + (y0 * sw + x0) * 4;
                    var b = from + (y0 * sw + x1) * 4;
                    var c = from + (y1 * sw + x0) * 4;
                    var d = from + (y1 * sw + x1) * 4;
                    var o = to + (y * dw + x) * 4;
                    for (var ch = 0; ch < 4; ch++)
                        chain[o + ch] = (byte)((chain[a + ch] + chain[b + ch] + chain[c + ch] + chain[d + ch] + 2) >> 2);
                }
            }
            from = to;
            to += dw * dh * 4;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }
}
