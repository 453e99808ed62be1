using System.Numerics;
using System.Text;
using Raylib_cs;
using Seafloor.Engine.Platform;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// The interface's typeface: a clear sans-serif from the system when one is installed (DejaVu,
/// free to use), else the font built into raylib. Text is kept as UTF-8 between frames so
/// drawing an unchanged label costs no garbage.
/// </summary>
public sealed unsafe class UiFont : IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private const int BaseSize = 72;
    private const int MaxFontBytes = 32 << 20;
    private readonly bool _owned;
    private readonly bool _measureOnly;

    public UiFont()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, BaseSize, null, 0);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            Font = font;
            _owned = true;
            return;
        }
        Font = Raylib.GetFontDefault();
    }

    private UiFont(Font font)
    {
        Font = font;
        _owned = true;
        _measureOnly = true;
    }

    /// <summary>
    /// The same typeface's glyph widths read without a window (nothing goes to a GPU), so that
    /// layouts can be checked against what the window will measure. It cannot draw. Null when
    /// none of the typefaces is installed.
    /// </summary>
    public static UiFont? ForMeasuring()
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var data = SafeFile.ReadBounded(path, MaxFontBytes);
            const int count = 95;
            GlyphInfo* glyphs;
            fixed (byte* p = data) glyphs = Raylib.LoadFontData(p, data.Length, BaseSize, null, count, FontType.Default);
            if (glyphs == null) continue;
            return new UiFont(new Font { BaseSize = BaseSize, GlyphCount = count, Glyphs = glyphs });
        }
        return null;
    }

    public Font Font { get; }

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
