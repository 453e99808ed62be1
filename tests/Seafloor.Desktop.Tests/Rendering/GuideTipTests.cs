using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Tests.Hosting;
using Seafloor.Engine.Ui;
using Seafloor.Game.Gameplay;
using Seafloor.Game.Settings;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class GuideTipTests : IDisposable
{
    // The window's own typeface, read without a window: widths are what the window measures.
    private readonly UiFont _font = UiFont.ForMeasuring() ?? throw new InvalidOperationException($"the shipped typeface is missing: {UiFont.ShippedPath}");

    public void Dispose() => _font.Dispose();

    /// <summary>
    /// Each of the guide's tips, as the window fits it into the strip (two lines, smaller only
    /// if two lines are not enough), stays 12 px or more and inside the window, from the
    /// smallest window either way up to a wide one, at 100 and 200 %.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1280, 720, 200)]
    [InlineData(800, 600, 200)]
    [InlineData(640, 480, 100)]
    [InlineData(600, 1000, 100)]
    [InlineData(600, 1000, 200)]
    public void Every_tip_fits_its_strip_in_two_lines_at_12_px_or_more(int width, int height, int scale)
    {
        using var game = BootedGame.InGameAt(width, height);
        var settings = game.World.Services.Get<PlayerSettings>();
        settings.InterfaceScale = scale;
        game.Host.RunFrame();
        Assert.True(FirstRunGuide.Instance!.IsShowing);
        var tip = game.World.Find("Guide Tip")!.GetComponent<UiText>()!;
        var (room, s) = tip.SceneObject.GetComponent<UiRect>()!.Layout(width, height);
        Assert.True(room.X >= 0 && room.Right <= width && room.Y >= 0 && room.Bottom <= height, $"the tip's room {room} is not inside {width}x{height}");
        for (var i = 0; i < FirstRunGuide.TipCount; i++)
        {
            var words = FirstRunGuide.Words(i, settings.Bindings);
            var fitted = FittedText.Fit(words, room.Width, tip.FontSize * s, _font.Width);
            Assert.True(fitted.Lines.Count <= 2, $"tip {i + 1} takes {fitted.Lines.Count} lines");
            Assert.True(fitted.Size >= 12, $"tip {i + 1} is drawn at {fitted.Size:0.0} px in {width}x{height} at {scale} %");
            Assert.True(fitted.Size * 1.15f * fitted.Lines.Count <= room.Height + 1, $"tip {i + 1} is taller than its room");
        }
    }

    /// <summary>
    /// As the window lays them out (as many lines as the strip is tall enough for), the tips grow
    /// with the interface scale wherever the window has room for that (at 200 % they used to be
    /// drawn smaller than at 150 %, squeezed into two lines), never come out smaller than at
    /// 100 %, and keep inside their strip, clear of the step and the Skip button under them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(800, 600, false)]
    [InlineData(640, 480, false)]
    [InlineData(600, 1000, false)]
    public void The_tips_grow_with_the_interface_scale_and_stay_in_their_strip(int width, int height, bool roomToGrow)
    {
        var sizes = new Dictionary<int, float[]>();
        foreach (var scale in new[] { 100, 150, 200 })
        {
            using var game = BootedGame.InGameAt(width, height);
            var settings = game.World.Services.Get<PlayerSettings>();
            settings.InterfaceScale = scale;
            game.Host.RunFrame();
            Assert.True(FirstRunGuide.Instance!.IsShowing);
            var tip = game.World.Find("Guide Tip")!.GetComponent<UiText>()!;
            var (room, s) = tip.SceneObject.GetComponent<UiRect>()!.Layout(width, height);
            var strip = game.World.Find("Guide")!.GetComponent<UiRect>()!.ScreenRect(width, height);
            var below = game.World.Find("Guide Skip")!.GetComponent<UiRect>()!.ScreenRect(width, height).Y;
            var layout = new TextLayout(_font.Width);
            sizes[scale] = new float[FirstRunGuide.TipCount];
            for (var i = 0; i < FirstRunGuide.TipCount; i++)
            {
                tip.Text = FirstRunGuide.Words(i, settings.Bindings);
                var placed = layout.Place(room, s, tip, TextLayout.Growth(tip, s, width, height));
                sizes[scale][i] = placed.Size;
                Assert.True(placed.Box.Y >= strip.Y && placed.Box.Bottom <= below + 1,
                    $"tip {i + 1} at {scale} % takes {placed.Box.Y:0}..{placed.Box.Bottom:0}, the strip {strip.Y:0}..{below:0} above the Skip button");
            }
        }
        for (var i = 0; i < FirstRunGuide.TipCount; i++)
        {
            // In a small window the stick's ring takes more of the width at 200 %: the strip is
            // narrower there than at 150 %, but the tips never come out smaller than at 100 %.
            Assert.True(sizes[150][i] >= sizes[100][i] - 0.01f && sizes[200][i] >= sizes[100][i] - 0.01f,
                $"tip {i + 1}: {sizes[100][i]:0.0} / {sizes[150][i]:0.0} / {sizes[200][i]:0.0} px at 100 / 150 / 200 %");
            if (roomToGrow) Assert.True(sizes[200][i] > sizes[150][i] + 1, $"tip {i + 1} is {sizes[200][i]:0.0} px at 200 %, {sizes[150][i]:0.0} at 150 %");
        }
    }

    /// <summary>
    /// The guide's strip keeps off the stick's ring: beside it in a landscape window, under it
    /// across the window's width in a tall one (it used to stay in the narrow strip beside the
    /// ring, a little over half the width of a 600 × 1000 window).
    /// </summary>
    [Theory]
    [InlineData(600, 1000, 100, true)]
    [InlineData(600, 1000, 200, true)]
    [InlineData(720, 1280, 150, true)]
    [InlineData(1280, 720, 200, false)]
    [InlineData(640, 480, 100, false)]
    public void The_strip_runs_under_the_stick_in_a_tall_window_and_beside_it_otherwise(int width, int height, int scale, bool under)
    {
        using var game = BootedGame.InGameAt(width, height);
        game.World.Services.Get<PlayerSettings>().InterfaceScale = scale;
        game.Host.RunFrames(2);
        Assert.True(FirstRunGuide.Instance!.IsShowing);
        var strip = game.World.Find("Guide")!.GetComponent<UiRect>()!.ScreenRect(width, height);
        var ring = game.World.Find("Joystick")!.FindDescendant("Background")!.GetComponent<UiRect>()!.ScreenRect(width, height);
        Assert.True(strip.X >= 0 && strip.Right <= width && strip.Y >= 0 && strip.Bottom <= height, $"the strip {strip} is not inside {width}x{height}");
        if (under)
        {
            Assert.True(strip.Y > ring.Bottom, $"the strip {strip} reaches the ring {ring}");
            Assert.True(strip.Width >= width * 0.85f, $"the strip is {strip.Width:0} px wide in a window {width} px wide");
        }
        else Assert.True(strip.X > ring.Right, $"the strip {strip} reaches the ring {ring}");
    }
}
