using Seafloor.Content.Ui;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Tests.Play;

/// <summary>The heads-up display at every window shape and interface scale: on screen, nothing over anything else, texts large enough.</summary>
public sealed class HeadsUpLayoutTests
{
    private static readonly string[] TopBar = ["Home", "Settings Button", "Coins", "Muted Sign", "Stage", "Level", "Progress"];

    public static TheoryData<int, int, int> Windows => new()
    {
        { 1280, 720, 100 }, { 1280, 720, 150 }, { 1280, 720, 200 },
        { 800, 600, 100 }, { 800, 600, 200 },
        { 640, 480, 100 }, { 640, 480, 200 },
        { 600, 1000, 100 }, { 600, 1000, 200 },
        { 1920, 1080, 200 }, { 720, 1280, 150 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_top_bar_stays_on_screen_and_apart_and_the_panels_inside_the_window(int width, int height, int scale)
    {
        using var run = Shown(width, height, scale);
        var rects = TopBar.Select(name => (name, r: RectOf(run.World, name))).ToList();
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{name} {r} runs off a {width}x{height} window at {scale} %");
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                // The level's name stands beside the bar, inside the progress line's own row.
                if (rects[i].name == "Level" && rects[j].name == "Progress") continue;
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].name} {rects[i].r} and {rects[j].name} {rects[j].r} overlap at {width}x{height}, {scale} %");
            }
        foreach (var panel in new[] { "Level Complete", "Bonus Complete", "Rating", "Box" })
        {
            var obj = run.World.Find(panel)!;
            var rect = obj.GetComponent<UiRect>()!;
            var (r, _) = rect.Layout(width, height);
            // Where it shows, centred: its size must fit whatever the tween's offset is now.
            Assert.True(r.Width <= width && r.Height <= height, $"{panel} {r} is larger than a {width}x{height} window at {scale} %");
        }
    }

    /// <summary>
    /// The middle of the window is the swimmer's (it is drawn there, the camera following it:
    /// about 0.42 to 0.64 of the height and, turned sideways, 8 % of the width either side, as the
    /// window's pictures show) and the lower left is the stick's ring: the display's second row
    /// keeps off both, where it used to put the level line across the swimmer and on the ring.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void The_display_keeps_off_the_swimmer_in_the_middle_and_off_the_stick(int width, int height, int scale)
    {
        using var run = Shown(width, height, scale);
        var swimmer = new RectF(width * 0.42f, height * 0.40f, width * 0.16f, height * 0.28f);
        var ring = RectOf(run.World, "Background");
        var (centre, radius) = (new System.Numerics.Vector2(ring.X + ring.Width / 2, ring.Y + ring.Height / 2), ring.Width / 2);
        foreach (var name in new[] { "Stage", "Caption", "Progress", "Level", "Note", "Muted Sign" })
        {
            var r = RectOf(run.World, name);
            Assert.False(Overlap(r, swimmer), $"{name} {r} lies over the swimmer {swimmer} at {width}x{height}, {scale} %");
            var nearest = System.Numerics.Vector2.Clamp(centre, new(r.X, r.Y), new(r.Right, r.Bottom));
            Assert.True(System.Numerics.Vector2.Distance(nearest, centre) >= radius, $"{name} {r} lies on the stick's ring at {width}x{height}, {scale} %");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(640, 480)]
    [InlineData(600, 1000)]
    public void Every_text_of_the_game_screen_is_at_least_12_px_high_at_100_percent(int width, int height)
    {
        using var run = Shown(width, height, 100);
        var canvas = run.World.Find("Game Canvas")!;
        var small = new List<string>();
        canvas.Walk(o =>
        {
            if (o.GetComponent<UiText>() is not { } text || o.GetComponent<UiRect>() is not { } rect) return;
            var (_, s) = rect.Layout(width, height);
            if (text.FontSize * s < 12f - 1e-3f) small.Add($"{o.Name} {text.FontSize * s:0.0} px");
        });
        Assert.Empty(small);
    }

    [Fact]
    public void At_1280x720_each_step_of_the_interface_scale_up_to_200_percent_grows_the_display()
    {
        var sizes = new List<float>();
        foreach (var scale in new[] { 100, 125, 150, 175, 200 })
        {
            using var run = Shown(1280, 720, scale);
            sizes.Add(RectOf(run.World, "Home").Height);
        }
        for (var i = 1; i < sizes.Count; i++) Assert.True(sizes[i] > sizes[i - 1] + 1, string.Join(", ", sizes));
        Assert.Equal(2 * sizes[0], sizes[^1], 1);
    }

    private static GameRun Shown(int width, int height, int scale)
    {
        var run = new GameRun { Autoplay = false };
        Assert.True(run.Host.RunUntil(() => run.InGame, 400));
        run.World.Screen.Resize(width, height);
        run.World.Services.Get<PlayerSettings>().InterfaceScale = scale;
        run.Host.RunFrame();
        return run;
    }

    private static RectF RectOf(World world, string name) =>
        world.Find(name)?.GetComponent<UiRect>()?.ScreenRect(world.Screen.Width, world.Screen.Height)
        ?? throw new InvalidOperationException($"nothing called '{name}'");

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
