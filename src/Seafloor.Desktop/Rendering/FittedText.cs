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
    /// narrowest (after a comma or full stop when that still fits); then smaller until it fits,
    /// but never under <paramref name="least"/>: at that size the words take as many lines as
    /// they need instead.
    /// </summary>
    public static FittedText Fit(string text, float maxWidth, float size, Func<string, float, float> widthOf, float least = 0f)
    {
        least = MathF.Min(least, size);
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
        if (smaller >= least) return new FittedText(text, maxWidth, size, best, smaller);
        return new FittedText(text, maxWidth, size, Wrap(text, maxWidth, least, widthOf), least);
    }

    /// <summary>The words in as many lines as they need at this size, each as full as it can be (a word wider than the room has a line to itself).</summary>
    private static string[] Wrap(string text, float maxWidth, float size, Func<string, float, float> widthOf)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && widthOf(longer, size) > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0 || lines.Count == 0) lines.Add(line);
        return [.. lines];
    }

    /// <summary>
    /// The largest size up to <paramref name="size"/> at which the words, broken into lines
    /// (two balanced ones where two do, else as many as they need), fit a room of
    /// <paramref name="maxWidth"/> × <paramref name="maxHeight"/> with lines
    /// <paramref name="lineSpacing"/> × the size apart; never under <paramref name="least"/>,
    /// where they take the lines they need even if those run taller than the room.
    /// </summary>
    public static FittedText FitBox(string text, float maxWidth, float maxHeight, float size, float lineSpacing, Func<string, float, float> widthOf, float least)
    {
        least = MathF.Min(least, size);
        if (widthOf(text, size) <= maxWidth) return new FittedText(text, maxWidth, size, [text], size);
        for (var s = size; s >= least; s *= 0.99f)
        {
            var lines = Wrap(text, maxWidth, s, widthOf);
            if (lines.Length == 2) lines = Fit(text, maxWidth, s, widthOf).Lines is { Count: 2 } two && MaxWidthOf([.. two], s, widthOf) <= maxWidth ? [.. two] : lines;
            if (lines.Length * s * lineSpacing <= maxHeight && MaxWidthOf(lines, s, widthOf) <= maxWidth) return new FittedText(text, maxWidth, size, lines, s);
        }
        return new FittedText(text, maxWidth, size, Wrap(text, maxWidth, least, widthOf), least);
    }

    private static float MaxWidthOf(string[] lines, float size, Func<string, float, float> widthOf)
    {
        var widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, widthOf(line, size));
        return widest;
    }
}
