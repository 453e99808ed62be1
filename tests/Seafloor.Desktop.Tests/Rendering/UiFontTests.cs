/*
 * Guards against text the game's typeface cannot draw. A theory takes one row for each source and
 * resource file that TextFiles finds, cuts the string literals out with a regular expression and
 * looks up each character in the font. Two further tests check the font itself: that its loaded
 * set is complete and has ink, and that a lookup can fail at all. The tests share only the
 * measuring font, which xUnit's new instance for each test case opens and Dispose releases.
 */
using System.Text.RegularExpressions;
using Seafloor.Desktop.Rendering;
using Seafloor.TestKit;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed partial class UiFontTests : IDisposable
{
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    // The projects whose texts reach the window; the operator tools print to a terminal.
    private static readonly string[] GameSources = ["Seafloor.Engine", "Seafloor.Services", "Seafloor.Game", "Seafloor.Content", "Seafloor.Desktop"];

    /// <summary>Every character in a string or character literal of the game's code and in its resource documents.</summary>
    public static TheoryData<string> TextFiles()
    {
        var rows = new TheoryData<string>();
        foreach (var project in GameSources)
        {
            // A project folder that is renamed or removed makes the enumeration throw, so its
            // texts cannot drop out of the check unnoticed. Only the Resources folder below is
            // optional.
            var folder = Path.Combine(RepositoryRoot.Path, "src", project);
            // Rows hold paths relative to the repository root, and the test joins them to that
            // root again. Build output under obj is left out.
            foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories))
                if (!file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                    rows.Add(Path.GetRelativePath(RepositoryRoot.Path, file));
            var resources = Path.Combine(folder, "Resources");
            if (Directory.Exists(resources))
                foreach (var file in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories))
                    rows.Add(Path.GetRelativePath(RepositoryRoot.Path, file));
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(TextFiles))]
    public void Every_character_the_game_writes_has_a_glyph_in_the_loaded_set(string file)
    {
        var text = File.ReadAllText(Path.Combine(RepositoryRoot.Path, file));
        var literals = file.EndsWith(".json", StringComparison.Ordinal)
            ? JsonString().Matches(text).Select(m => m.Value)
            : CodeLiteral().Matches(text).Select(m => m.Value);
        var missing = new List<string>();
        // Going by runes joins a surrogate pair into one code point, so a character above U+FFFF
        // is looked up once and whole. Control characters below U+0020, such as the line breaks a
        // JSON match may span, need no glyph.
        foreach (var literal in literals)
            foreach (var rune in literal.EnumerateRunes())
                if (rune.Value >= 0x20 && !_font.HasGlyph(rune.Value))
                    missing.Add($"'{rune}' (U+{rune.Value:X4}) in {literal}");
        Assert.True(missing.Count == 0, string.Join('\n', missing));
    }

    [Fact]
    public void The_typeface_draws_every_character_of_the_set_and_stands_in_for_none()
    {
        Assert.True(_font.IsShipped);
        // Equal counts show that no requested code point was dropped on loading; the loop then
        // looks at each glyph's measures.
        Assert.Equal(UiFont.Codepoints.Count, _font.Font.GlyphCount);
        var blank = new List<string>();
        foreach (var c in UiFont.Codepoints)
        {
            var glyph = _font.Glyph(c) ?? throw new InvalidOperationException($"U+{c:X4} was not loaded");
            // Spaces have an advance and no ink; everything else has both.
            var space = char.IsWhiteSpace((char)c);
            if (glyph.Advance <= 0 || (!space && (glyph.Width == 0 || glyph.Height == 0)))
                blank.Add($"U+{c:X4} '{char.ConvertFromUtf32(c)}' {glyph}");
        }
        Assert.True(blank.Count == 0, "the typeface has no glyph for:\n" + string.Join('\n', blank));
        // The marks the interface is known to write, and the rest of Latin-1.
        foreach (var c in "×–°…‹›≤éßÿ¿")
            Assert.True(_font.HasGlyph(c), $"'{c}'");
    }

    [Fact]
    public void A_character_outside_the_set_is_reported_missing()
    {
        // One character below U+FFFF and one above it. If HasGlyph said yes to everything, the
        // theory over the files would pass without checking anything.
        Assert.False(_font.HasGlyph(0x4E2D));
        Assert.False(_font.HasGlyph(0x1F600));
    }

    // "...", @"...", $"..." and '...' on one line; escapes are kept as written and are ASCII.
    [GeneratedRegex(@"""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'")]
    private static partial Regex CodeLiteral();

    /// <summary>
    /// A backslash is taken together with the character after it, so \" does not end the string.
    /// Property names match as well as values.
    /// </summary>
    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""")]
    private static partial Regex JsonString();
}
