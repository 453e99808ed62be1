namespace Seafloor.Desktop.Rendering;

/// <summary>A text broken into lines and sized so that every line fits a given width.</summary>
public sealed class FittedText
{
    private FittedText(string text, float maxWidth, float baseSize, string[] lines, float size)
    {
        Text = text;
        MaxWidth = maxWidth;
        BaseSize = baseSize;
        Lines = lines;
        Size = size;
    }

    public string Text { get; }
    public float MaxWidth { get; }
    public float BaseSize { get; }
    public IReadOnlyList<string> Lines { get; }

    /// <summary>The size the lines are drawn at: <see cref="BaseSize"/>, or smaller where even the best break is too wide.</summary>
    public float Size { get; }

    /// <summary>True when this was fitted for the same text, width and size (so it can be drawn again as it is).</summary>
    public bool IsFor(string text, float maxWidth, float baseSize) =>
        ReferenceEquals(text, Text) && maxWidth == MaxWidth && baseSize == BaseSize;

    /// <summary>
    /// One line when it fits; otherwise two, broken between words where the wider half is
    /// narrowest (after a comma or full stop when that still fits); then smaller until it fits.
    /// </summary>
    public static FittedText Fit(string text, float maxWidth, float size, Func<string, float, float> widthOf)
    {
        if (widthOf(text, size) <= maxWidth) return new FittedText(text, maxWidth, size, [text], size);
        string[]? best = null;
        var bestWidth = float.MaxValue;
        string[]? bestAtPause = null;
        var bestPauseWidth = float.MaxValue;
        for (var i = text.IndexOf(' '); i > 0; i = text.IndexOf(' ', i + 1))
        {
            var lines = new[] { text[..i].TrimEnd(), text[(i + 1)..].TrimStart() };
            if (lines[0].Length == 0 || lines[1].Length == 0) continue;
            var wider = MathF.Max(widthOf(lines[0], size), widthOf(lines[1], size));
            if (wider < bestWidth) { best = lines; bestWidth = wider; }
            if (lines[0][^1] is ',' or '.' or ';' or ':' && wider <= maxWidth && wider < bestPauseWidth) { bestAtPause = lines; bestPauseWidth = wider; }
        }
        if (bestAtPause is not null) return new FittedText(text, maxWidth, size, bestAtPause, size);
        if (best is null) { best = [text]; bestWidth = widthOf(text, size); }
        if (bestWidth <= maxWidth) return new FittedText(text, maxWidth, size, best, size);
        // Widths grow with the size (a little spacing aside), so scale down, then step until it holds.
        var smaller = size * maxWidth / bestWidth;
        while (smaller > 1f && MaxWidthOf(best, smaller, widthOf) > maxWidth) smaller *= 0.97f;
        return new FittedText(text, maxWidth, size, best, smaller);
    }

    private static float MaxWidthOf(string[] lines, float size, Func<string, float, float> widthOf)
    {
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, widthOf(line, size));
        return widest;
    }
}
