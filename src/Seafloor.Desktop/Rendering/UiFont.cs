using System.Numerics;
using System.Text;
using Raylib_cs;
using Seafloor.Content;
using Seafloor.Engine.Files;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The interface's typeface: DejaVu Sans Bold (free to use, its licence beside it), shipped in the
/// game's resources so every system draws the same letters, with a glyph for every character the
/// game writes (<see cref="Codepoints"/>). Only when that file is missing or unreadable does the
/// font built into raylib stand in. Text is kept as UTF-8 between frames so drawing an unchanged
/// label costs no garbage.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    public const string FileName = "DejaVuSans-Bold.ttf";

    /// <summary>Where the shipped typeface is, beside the program.</summary>
    public static string ShippedPath => Path.Combine(GameContent.ResourceFolder, "Fonts", FileName);

    /// <summary>
    /// Every character the interface can draw: printable ASCII and Latin-1, the typographic marks
    /// the game's texts and tuning use (dashes, quotes, ellipsis, ×, °, arrows, ‹ ›) and the ones a
    /// tuning writer or translator reaches for next. A character outside the set draws as '?'.
    /// The shipped file holds these glyphs only (33 KB, not 700; raylib reads neither hinting nor
    /// kerning, so neither is kept): after adding one here, cut it again from the full DejaVu Sans
    /// Bold with fontTools, e.g. <c>pyftsubset DejaVuSans-Bold.ttf --unicodes=U+0020-007E,U+00A0-017F,...
    /// --no-hinting --layout-features='' --drop-tables+=kern,GPOS,GSUB,GDEF --name-IDs='*'</c>.
    /// </summary>
    public static IReadOnlyList<int> Codepoints { get; } = BuildCodepoints();

    private static readonly int[] CodepointArray = [.. Codepoints];
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private const int BaseSize = 72;
    private const int MaxFontBytes = 32 << 20;
    private readonly bool _owned;
    private readonly bool _measureOnly;

    public UiFont() : this(DrawGlyphs())
    {
    }

    /// <param name="pixels">The shipped typeface's glyphs, drawn beforehand (<see cref="DrawGlyphs"/>, on any thread); taken over. Null: the built-in letters.</param>
    public UiFont(FontPixels? pixels)
    {
        if (pixels is not null && pixels.Count == CodepointArray.Length)
        {
            var font = pixels.Upload(BaseSize);
            if (font.Texture.Id != 0)
            {
                WidenNoBreakSpace(font.Glyphs, font.GlyphCount);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Font = font;
                _owned = true;
                IsShipped = true;
                return;
            }
            Raylib.UnloadFont(font);
        }
        pixels?.Dispose();
        Font = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Reads the shipped typeface and draws its glyphs into their atlas, without the GPU (so on
    /// any thread, before the window is open); null when the file is missing or unreadable.
    /// </summary>
    public static FontPixels? DrawGlyphs() => Read() is { } data ? FontPixels.Make(data, BaseSize, CodepointArray) : null;

    private UiFont(Font font)
    {
        Font = font;
        _owned = true;
        _measureOnly = true;
        IsShipped = true;
    }

    /// <summary>
    /// The same typeface's glyph widths read without a window (nothing goes to a GPU), so that
    /// layouts can be checked against what the window will measure. It cannot draw. Null when
    /// the shipped typeface is missing.
    /// </summary>
    public static UiFont? ForMeasuring()
    {
        var data = Read();
        if (data is null || !TypefaceFile.LooksWhole(data)) return null;
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cps = CodepointArray)
            glyphs = Raylib.LoadFontData(p, data.Length, BaseSize, cps, CodepointArray.Length, FontType.Default);
        if (glyphs == null) return null;
        WidenNoBreakSpace(glyphs, CodepointArray.Length);
        return new UiFont(new Font { BaseSize = BaseSize, GlyphCount = CodepointArray.Length, Glyphs = glyphs });
    }

    /// <summary>True when the shipped typeface was loaded; false when raylib's built-in one stands in.</summary>
    public bool IsShipped { get; }

    public Font Font { get; }

    /// <summary>Whether <paramref name="codepoint"/> has a glyph of its own here (not the '?' that stands in).</summary>
    public bool HasGlyph(int codepoint)
    {
        for (var i = 0; i < Font.GlyphCount; i++)
            if (Font.Glyphs[i].Value == codepoint) return true;
        return false;
    }

    /// <summary>The glyph of <paramref name="codepoint"/> as read from the typeface (width, height, advance), or null.</summary>
    public (int Width, int Height, int Advance)? Glyph(int codepoint)
    {
        for (var i = 0; i < Font.GlyphCount; i++)
            if (Font.Glyphs[i].Value == codepoint)
                return (Font.Glyphs[i].Image.Width, Font.Glyphs[i].Image.Height, Font.Glyphs[i].AdvanceX);
        return null;
    }

    private float Spacing(float size) => _owned ? size * 0.02f : size / 10f;

    public Vector2 Measure(string text, float size)
    {
        fixed (byte* p = Bytes(text)) return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>How wide <paramref name="text"/> is at <paramref name="size"/> pixels.</summary>
    public float Width(string text, float size) => Measure(text, size).X;

    public void Draw(string text, Vector2 at, float size, Color color)
    {
        if (_measureOnly) throw new InvalidOperationException("This font was read for measuring only; it cannot draw.");
        fixed (byte* p = Bytes(text)) Raylib.DrawTextEx(Font, (sbyte*)p, at, size, Spacing(size), color);
    }

    private static byte[]? Read()
    {
        try
        {
            return SafeFile.ReadBounded(ShippedPath, MaxFontBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>raylib reads the no-break space with no advance; it is as wide as a space.</summary>
    private static void WidenNoBreakSpace(GlyphInfo* glyphs, int count)
    {
        var space = -1;
        var noBreak = -1;
        for (var i = 0; i < count; i++)
        {
            if (glyphs[i].Value == ' ') space = i;
            else if (glyphs[i].Value == 0xA0) noBreak = i;
        }
        if (space >= 0 && noBreak >= 0 && glyphs[noBreak].AdvanceX == 0) glyphs[noBreak].AdvanceX = glyphs[space].AdvanceX;
    }

    private static List<int> BuildCodepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        // Latin Extended-A: the names and words of the languages next to Latin-1's (Œ, ł, ğ, …).
        for (var c = 0x100; c <= 0x17F; c++) set.Add(c);
        foreach (var c in "‐‑–—―‘’‚“”„†‡•…‰′″‹›€™←↑→↓↔−×÷°±≤≥≈≠∞√✓✗★☆♪")
            set.Add(c);
        return [.. set];
    }

    private byte[] Bytes(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        // Counts and timers make new strings all the time; forget them all now and then.
        if (_utf8.Count > 2048) _utf8.Clear();
        var n = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    public void Dispose()
    {
        if (_measureOnly) Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
        else if (_owned) Raylib.UnloadFont(Font);
    }
}
