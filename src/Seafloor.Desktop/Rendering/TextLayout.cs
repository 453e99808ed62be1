using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Where an interface text lands inside its rectangle, and at what size. A line too wide for its
/// place is drawn smaller, but never under <see cref="Smallest"/> pixels at 100 % interface
/// scale (more as a larger scale grows the interface): past that it breaks between words into as many lines as it
/// needs, centred where the one line would have been.
/// </summary>
public sealed class TextLayout(Func<string, float, float> widthOf)
{
    /// <summary>The smallest text drawn at 100 % interface scale, in window pixels.</summary>
    public const float Smallest = 12f;

    /// <summary>A line's height as a share of the text's size.</summary>
    public const float LineSpacing = 1.15f;

    private readonly Dictionary<UiText, (FittedText Lines, float Least, float Height)> _fitted = new();

    /// <summary>The least size a text of this size may be shrunk to where the interface has grown this much: 12 px at 100 %, growing with it.</summary>
    public static float Least(float size, float growth) => MathF.Min(size, Smallest * growth);

    /// <summary>
    /// How much the interface scale has grown a text's canvas on this window (1 at 100 %; less
    /// than the setting where the window has no room for the whole of it).
    /// </summary>
    public static float Growth(UiText text, float scale, float width, float height) =>
        text.Canvas is { } canvas && canvas.PlainScaleFor(width, height) is > 0 and var plain ? MathF.Max(0.5f, scale / plain) : 1f;

    /// <summary>
    /// The text's place: one line in <paramref name="r"/> (aligned as it asks, at its size or
    /// smaller), or, when <see cref="Placed.Lines"/> is set, those lines centred on the rectangle.
    /// </summary>
    /// <param name="growth">How much the interface scale grew the text's canvas (<see cref="Growth"/>).</param>
    public Placed Place(RectF r, float scale, UiText text, float growth)
    {
        var size = MathF.Max(1f, text.FontSize * scale);
        var wide = widthOf(text.Text, size);
        var tooWide = r.Width > 0 && wide > r.Width;
        if (tooWide && (text.ShrinkToFit || text.TwoLines))
        {
            var least = Least(size, growth);
            var shrunk = size * r.Width / wide;
            // A text that may take lines breaks first, as large as its place lets it be; any other only once it would be too small.
            if (!text.TwoLines && shrunk >= least)
            {
                size = shrunk;
                wide = widthOf(text.Text, size);
            }
            else
            {
                var fitted = Fitted(text, r, text.TwoLines ? size : least, least);
                var height = fitted.Size * LineSpacing * fitted.Lines.Count;
                return new Placed(new RectF(r.X, r.Y + (r.Height - height) / 2, r.Width, height), fitted.Size, fitted);
            }
        }
        var x = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - wide,
            _ => r.X + (r.Width - wide) / 2,
        };
        // A line is as tall as its size, centred in its place.
        return new Placed(new RectF(x, r.Y + (r.Height - size) / 2, wide, size), size, null);
    }

    /// <summary>The lines of a text, worked out again only when the text, its room or its size changes.</summary>
    private FittedText Fitted(UiText text, RectF room, float size, float least)
    {
        if (_fitted.TryGetValue(text, out var kept) && kept.Least == least && kept.Height == room.Height && kept.Lines.IsFor(text.Text, room.Width, size)) return kept.Lines;
        if (_fitted.Count > 64) _fitted.Clear();
        var fitted = FittedText.FitBox(text.Text, room.Width, room.Height, size, LineSpacing, widthOf, least);
        _fitted[text] = (fitted, least, room.Height);
        return fitted;
    }

    /// <summary>A placed text: its box, its size, and its lines when it takes more than one.</summary>
    public readonly record struct Placed(RectF Box, float Size, FittedText? Lines);
}
