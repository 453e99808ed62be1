using Raylib_cs;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The interface typeface's glyphs drawn and packed into their atlas: all of its making that
/// needs no GPU, so it can be done on another thread while the window opens. The font that takes
/// it (<see cref="UiFont"/>) uploads the atlas and owns the glyphs from then on; one never taken
/// is freed by <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class FontPixels : IDisposable
{
    // The space raylib leaves around each glyph in the atlas of a font read from a file.
    public const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontPixels(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        Count = count;
    }

    public int Count { get; }

    /// <summary>Draws <paramref name="codepoints"/> from the typeface in <paramref name="file"/> at <paramref name="size"/> pixels; null when the file is not a whole typeface raylib reads.</summary>
    public static FontPixels? Make(byte[] file, int size, int[] codepoints)
    {
        if (!TypefaceFile.LooksWhole(file)) return null;
        GlyphInfo* glyphs;
        fixed (byte* p = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(p, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            Raylib.UnloadImage(atlas);
            return null;
        }
        // Each glyph's own picture is cut from the atlas, alpha and all, as the text-into-image drawing wants it.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new FontPixels(glyphs, recs, atlas, codepoints.Length);
    }

    /// <summary>
    /// The font, its atlas uploaded (so on the window's thread, once it is open); from here on the
    /// font owns the glyphs and frees them with it. Its texture's id is 0 when the upload failed.
    /// </summary>
    public Font Upload(int size)
    {
        if (_glyphs == null) throw new InvalidOperationException("These glyphs have already gone to a font");
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, Count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
