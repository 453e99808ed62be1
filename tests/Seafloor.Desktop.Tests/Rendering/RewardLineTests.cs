using System.Numerics;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Ui;
using Seafloor.Game.Screens;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class RewardLineTests : IDisposable
{
    // The window's own typeface, read without a window: widths are what the window measures.
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    public static TheoryData<int, int, int> SizesAndScales()
    {
        var rows = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (800, 600), (640, 480), (600, 1000), (1920, 1080) })
            foreach (var scale in new[] { 75, 100, 150, 200 })
                rows.Add(w, h, scale);
        return rows;
    }

    /// <summary>
    /// "Reward in N s" and "Reward earned!" stay inside the window and off the card, the close
    /// and skip buttons, the "Ad" mark and the F3 line's band at the bottom (two lines of 20 px).
    /// </summary>
    [Theory]
    [MemberData(nameof(SizesAndScales))]
    public void The_reward_line_keeps_clear_of_the_card_the_buttons_and_the_frame_rate_line(int width, int height, int scale)
    {
        var zoom = scale / 100f;
        var s = OverlayRenderer.CardScale(width, height, zoom);
        var others = new (string, RectF)[]
        {
            ("the card", OverlayRenderer.CardRect(width, height, zoom)),
            ("the close button", AdvertisementScreen.CloseButtonRect(width, height, zoom)),
            ("the skip button", AdvertisementScreen.SkipButtonRect(width, height, zoom)),
            ("the Ad mark", new RectF(24 * s, 20 * s, _font.Width("Ad", 24 * s), 24 * s)),
            ("the F3 line", new RectF(0, height - 10 - 2.3f * 20, width, 10 + 2.3f * 20)),
        };
        foreach (var text in new[] { "Reward in 30 s", OverlayRenderer.RewardEarned })
        {
            var (centre, size) = OverlayRenderer.RewardLine(width, height, zoom, text, _font.Width);
            Assert.True(size >= 12, $"the reward line is {size:0.0} px");
            var m = _font.Measure(text, size);
            var line = new RectF(centre.X - m.X / 2, centre.Y - m.Y / 2, m.X, m.Y);
            Assert.True(line.X >= 0 && line.Right <= width && line.Y >= 0 && line.Bottom <= height, $"\"{text}\" {line} is not inside {width}x{height}");
            foreach (var (name, r) in others)
                Assert.False(line.X < r.Right && r.X < line.Right && line.Y < r.Bottom && r.Y < line.Bottom, $"\"{text}\" {line} overlaps {name} {r}");
        }
    }
}
