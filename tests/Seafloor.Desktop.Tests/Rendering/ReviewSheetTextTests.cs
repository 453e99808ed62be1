/*
 * Measures the review sheet's title and message, as OverlayRenderer.SheetTexts fits them, against
 * the panel, text width and stars of the same ReviewSheetLayout. SizesAndScales feeds the first
 * test its windows; the second calls FittedText.Fit directly with a fixed room, so breaking and
 * shrinking are checked apart from the sheet. Both take widths from the font field, which xUnit
 * loads anew for every case because it builds the class again each time.
 */
using Seafloor.Desktop.Rendering;
using Seafloor.Game.Screens;
using Seafloor.Services.StoreReview;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class ReviewSheetTextTests : IDisposable
{
    // The window's own typeface, read without a window: widths are what the window measures.
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    public static TheoryData<int, int, int> SizesAndScales()
    {
        // Nine windows at four scales give 36 cases; a scale is a percentage, so 75 reaches the
        // layout as 0.75.
        var rows = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (640, 480), (600, 1000), (1920, 1080), (1080, 1080), (720, 1280), (320, 240), (3840, 2160) })
            foreach (var scale in new[] { 75, 100, 150, 200 })
                rows.Add(w, h, scale);
        return rows;
    }

    [Theory]
    [MemberData(nameof(SizesAndScales))]
    public void The_title_and_message_fit_inside_the_sheet_between_its_border_and_the_stars(int width, int height, int scale)
    {
        var sheet = new ReviewSheet();
        var layout = new ReviewSheetLayout(width, height, scale / 100f);
        var (title, message) = new OverlayRenderer().SheetTexts(sheet, _font, layout);

        // Rejoining the lines with single spaces must give back the whole text, so a dropped word
        // or a break inside a word fails before any geometry is measured.
        Assert.Equal(sheet.Title, string.Join(' ', title.Lines));
        Assert.Equal(sheet.Message, string.Join(' ', message.Lines));
        var titleBottom = layout.TitleCentre.Y + title.Size / 2;
        var below = titleBottom;
        for (var i = 0; i < message.Lines.Count; i++)
        {
            var wide = _font.Width(message.Lines[i], message.Size);
            Assert.True(wide <= layout.TextWidth, $"line \"{message.Lines[i]}\" is {wide:0} px wide, the sheet has room for {layout.TextWidth:0}");
            var centre = layout.MessageLineCentre(i, message.Lines.Count);
            Assert.True(centre.X - wide / 2 > layout.Panel.X && centre.X + wide / 2 < layout.Panel.Right);
            // The bottom of the line before, at first the title's, limits this one, with half a
            // pixel of slack. With that bottom at 100, a 20 px line must be centred at Y 109.5 or
            // more.
            Assert.True(centre.Y - message.Size / 2 >= below - 0.5f, $"line {i} runs into what is above it");
            below = centre.Y + message.Size / 2;
        }
        Assert.True(below <= layout.Star(1).Y, "the message runs into the stars");
        Assert.True(_font.Width(title.Lines[0], title.Size) <= layout.TextWidth);
        // Shrinking is the last resort: at the usual sizes the message keeps its size.
        if (width >= 800 && height >= 600) Assert.Equal(layout.MessageSize, message.Size);
        // In any window the game opens (640 x 480 and up, either way up) no text is under 12 px.
        if (Math.Max(width, height) >= 640 && Math.Min(width, height) >= 480 && scale >= 100)
            Assert.True(message.Size >= ReviewSheetLayout.SmallestText && title.Size >= ReviewSheetLayout.SmallestText, $"the message is {message.Size:0.0} px, the title {title.Size:0.0} px");
    }

    /// <summary>
    /// A lone long word has no space to break at, so it must shrink on one line; two such words
    /// take a line each and still shrink, because the break alone does not bring them within the
    /// room.
    /// </summary>
    [Theory]
    [InlineData("Short line.", 1, false)]
    [InlineData("Click a star, or press 1 to 5, to rate it on the store.", 2, false)]
    [InlineData("Averyveryveryverylongwordthatcannotbebrokenanywhereatallreally", 1, true)]
    [InlineData("Averyveryveryverylongwordthatcannot bebrokenanywhereatallreally", 2, true)]
    public void A_text_too_wide_for_one_line_breaks_between_words_and_shrinks_only_when_a_break_is_not_enough(string text, int lines, bool shrinks)
    {
        const float room = 300f;
        var fitted = FittedText.Fit(text, room, 22f, _font.Width);
        Assert.Equal(lines, fitted.Lines.Count);
        Assert.Equal(text, string.Join(' ', fitted.Lines));
        foreach (var line in fitted.Lines) Assert.True(_font.Width(line, fitted.Size) <= room);
        Assert.Equal(shrinks, fitted.Size < 22f);
    }
}
