using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class TextSizeTests : IDisposable
{
    // The window's own typeface, read without a window: widths are what the window measures.
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    public static TheoryData<int, int, int> WindowsAndScales()
    {
        var rows = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (640, 480), (800, 600), (1280, 720), (1920, 1080), (600, 1000) })
            foreach (var scale in new[] { 100, 150, 200 })
                rows.Add(w, h, scale);
        return rows;
    }

    // The longest words a few of the game's changing texts take, beside what they say at the start.
    private static readonly (string Name, string Words)[] LongWords =
    [
        ("Level", "Level 88"), ("Note", LevelBanner.BonusNote), ("Note", "A short stop: the next level comes by itself in 5 s"),
    ];

    /// <summary>
    /// Every text of the game's own interface (heads-up display, level and bonus panels, the
    /// restart question, the rating prompt, the first-run guide, the settings screen), placed as
    /// the window places it, is drawn at 12 px or more at 100 %, and at no less than 12 px times
    /// what the interface scale grew the layout by when it has to give way: a line too long for
    /// its place breaks into lines rather than shrinking past that.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowsAndScales))]
    public void No_text_is_drawn_under_12_px_at_100_percent_or_shrunk_past_12_px_times_the_scale(int width, int height, int scale)
    {
        using var game = BootedGame.InGameAt(width, height);
        game.World.Services.Get<PlayerSettings>().InterfaceScale = scale;
        game.Host.RunFrames(2);

        var layout = new TextLayout(_font.Width);
        var faults = new List<string>();
        var seen = 0;
        foreach (var root in game.World.Roots)
        {
            if (root.GetComponent<UiCanvas>() is not { } canvas) continue;
            // As far as the window lets the interface scale grow this canvas.
            var growth = canvas.ScaleFor(width, height) / canvas.PlainScaleFor(width, height);
            root.Walk(o =>
            {
                if (o.GetComponent<UiText>() is not { } text || o.GetComponent<UiRect>() is not { } rect || string.IsNullOrWhiteSpace(text.Text)) return;
                var (room, s) = rect.Layout(width, height);
                if (room.Width <= 0) return;
                seen++;
                var kept = text.Text;
                foreach (var words in LongWords.Where(l => l.Name == o.Name).Select(l => l.Words).Prepend(kept))
                {
                    text.Text = words;
                    var placed = layout.Place(room, s, text, growth);
                    var least = MathF.Max(TextLayout.Smallest, TextLayout.Least(text.FontSize * s, growth));
                    if (placed.Size < least - 1e-3f) faults.Add($"{Path(o)} \"{words}\" at {placed.Size:0.0} px (least {least:0.0})");
                    foreach (var line in placed.Lines?.Lines ?? [words])
                        if (_font.Width(line, placed.Size) > room.Width + 0.5f && line.Contains(' '))
                            faults.Add($"{Path(o)} \"{line}\" runs past its {room.Width:0} px");
                }
                text.Text = kept;
            });
        }
        Assert.True(seen >= 20, $"only {seen} texts found");
        Assert.True(faults.Count == 0, $"{width}x{height} at {scale} %:\n" + string.Join("\n", faults.Distinct()));
    }

    private static string Path(SceneObject o) => o.Parent is { } p && p.GetComponent<UiRect>() is not null ? $"{p.Name}/{o.Name}" : o.Name;

    [Fact]
    public void A_line_that_would_shrink_past_the_least_size_breaks_into_lines_at_that_size_instead()
    {
        var layout = new TextLayout(_font.Width);
        var text = new UiText { Text = "Swim to every shell before the tide turns, and mind the urchins", FontSize = 24, ShrinkToFit = true };
        var room = new RectF(100, 100, 240, 30);

        var placed = layout.Place(room, 1f, text, growth: 1f);
        Assert.Equal(TextLayout.Smallest, placed.Size);
        Assert.NotNull(placed.Lines);
        Assert.Equal(text.Text, string.Join(' ', placed.Lines!.Lines));
        Assert.All(placed.Lines.Lines, l => Assert.True(_font.Width(l, placed.Size) <= room.Width));
        // Centred on where the one line was meant to be.
        Assert.Equal(room.Y + room.Height / 2, placed.Box.Y + placed.Box.Height / 2, 0.01f);

        // Where 200 % doubles the layout, the least size doubles too.
        Assert.Equal(2 * TextLayout.Smallest, layout.Place(room, 2f, text, growth: 2f).Size);
        // A little too wide still shrinks on one line.
        text.Text = "Swim to every shell";
        var shrunk = layout.Place(room, 1f, text, growth: 1f);
        Assert.Null(shrunk.Lines);
        Assert.InRange(shrunk.Size, TextLayout.Smallest, 24f);
    }
}
