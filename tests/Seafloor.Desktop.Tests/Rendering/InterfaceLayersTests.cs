/*
 * Drives InterfaceLayers frame by frame with made-up pieces, without a window or any drawing. A
 * frame is Begin, one Add per piece from back to front, then Plan; only after that do the tests
 * read Redraw, IsFresh and Regions. IsFresh takes a piece's place in the order of adding and tells
 * whether it is drawn by itself on this frame instead of coming from the cached picture. Pieces
 * are followed from frame to frame, so each test keeps one InterfaceLayers and the same key
 * objects throughout.
 */
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>
/// The interface's cached picture: drawn again on the frame a piece in it looks different, left
/// alone while nothing changes, and never showing a moving piece under a still one that lies over it.
/// </summary>
public class InterfaceLayersTests
{
    /// <summary>
    /// The three boxes lie apart from each other in a 1280 × 720 window, so a moving knob gives no
    /// reason to draw the other two afresh.
    /// </summary>
    private static readonly RectF CoinsBox = new(1060, 12, 200, 56);
    private static readonly RectF CountBox = new(430, 87, 60, 36);
    private static readonly RectF Knob = new(152, 500, 80, 80);
    /// <summary>
    /// Bare objects serve as keys: each equals only itself, so the pieces cannot be mistaken for
    /// one another.
    /// </summary>
    private readonly object _coins = new();
    private readonly object _count = new();
    private readonly object _knob = new();

    /// <summary>One frame of a heads-up display: the coins, the target count and the joystick's knob, in that order.</summary>
    private static void Frame(InterfaceLayers layers, (object Key, int Look, RectF Bounds)[] pieces, int width = 1280, int height = 720)
    {
        // The size goes in with every frame, which is how a resized window is noticed.
        layers.Begin(width, height);
        foreach (var (key, look, bounds) in pieces) layers.Add(key, 0, look, bounds);
        layers.Plan();
    }

    /// <summary>
    /// The numbers stand for what a piece looks like: another number is another look in the same
    /// box. The places for IsFresh are 0 for the coins, 1 for the count and 2 for the knob.
    /// </summary>
    private (object, int, RectF)[] Hud(int coins, int count = 4, int knob = 0) =>
        [(_coins, coins, CoinsBox), (_count, count, CountBox), (_knob, knob, Knob)];

    [Fact]
    public void The_picture_is_drawn_on_the_first_frame_and_again_only_on_the_frame_something_in_it_changes()
    {
        var layers = new InterfaceLayers();
        Frame(layers, Hud(coins: 0));
        Assert.True(layers.Redraw);
        for (var i = 0; i < 100; i++)
        {
            // The array is built anew each time with equal values, so it is the values that must
            // decide, not the array.
            Frame(layers, Hud(coins: 0));
            Assert.False(layers.Redraw, $"frame {i}: drawn again with nothing changed");
        }

        // The coins go up: that very frame's picture has the new number.
        Frame(layers, Hud(coins: 12));
        Assert.True(layers.Redraw);
        // A single change is drawn into the picture; it does not make the coins a piece drawn by
        // itself.
        Assert.False(layers.IsFresh(0));
        Frame(layers, Hud(coins: 12));
        Assert.False(layers.Redraw);
        // One for the first frame and one for the coins' change, with none for the frames between
        // and after.
        Assert.Equal(2, layers.Redraws);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_new_window_size_or_a_piece_that_comes_or_goes_draws_it_again(int width, int height)
    {
        var layers = new InterfaceLayers();
        Frame(layers, Hud(0));
        Frame(layers, Hud(0), width, height);
        // The first row keeps 1280 × 720 and so expects no redraw; the second changes the size and
        // expects one.
        Assert.Equal(width != 1280, layers.Redraw);

        // The range keeps the coins and the count and drops the knob, while the looks of those two
        // stay as they were.
        Frame(layers, Hud(0)[..2], width, height);
        Assert.True(layers.Redraw, "a piece went");
        Frame(layers, Hud(0), width, height);
        Assert.True(layers.Redraw, "a piece came back");
    }

    [Fact]
    public void A_piece_that_keeps_changing_is_drawn_every_frame_and_the_picture_is_left_alone()
    {
        var layers = new InterfaceLayers();
        // Runs one frame more than LiveFrames, so the knob counts as still before its first
        // change.
        for (var i = 0; i <= InterfaceLayers.LiveFrames; i++) Frame(layers, Hud(0, knob: 0));
        Frame(layers, Hud(0, knob: 1));
        Assert.True(layers.Redraw, "a first change is taken into the picture");
        Assert.False(layers.IsFresh(2));
        // A second change right after the first takes the knob out, and the picture has to be
        // drawn once more without it.
        Frame(layers, Hud(0, knob: 2));
        Assert.True(layers.Redraw, "the knob leaves the picture");
        // Read only after the knob has left, so the 57 changes that follow, from 3 to 59, must add
        // nothing to it.
        var redraws = layers.Redraws;
        for (var knob = 3; knob < 60; knob++)
        {
            Frame(layers, Hud(0, knob: knob));
            Assert.True(layers.IsFresh(2), $"frame {knob}: the moving knob came from the picture");
            Assert.False(layers.IsFresh(0));
        }
        Assert.Equal(redraws, layers.Redraws);

        // Still for long enough, it goes back into the picture.
        for (var i = 0; i <= InterfaceLayers.LiveFrames; i++) Frame(layers, Hud(0, knob: 59));
        // The loop above repeats 59, the last look of the moving run, so the knob is unchanged on
        // each of its frames.
        Assert.False(layers.IsFresh(2));
    }

    [Fact]
    public void A_still_piece_over_a_moving_one_is_drawn_after_it_and_one_beside_it_stays_in_the_picture()
    {
        var layers = new InterfaceLayers();
        var panel = new object();
        var beside = new object();
        (object, int, RectF)[] Pieces(int knob) => [(_knob, knob, Knob), (panel, 0, new RectF(100, 480, 300, 200)), (beside, 0, CoinsBox)];
        // The knob looks different on each frame. The panel spans 100 to 400 across and 480 to 680
        // down, so it covers the whole knob, and it is added later, so it belongs on top.
        for (var knob = 0; knob < 5; knob++) Frame(layers, Pieces(knob));
        Assert.True(layers.IsFresh(0));
        // The panel itself never changes. It is drawn by itself only because of what lies beneath
        // it.
        Assert.True(layers.IsFresh(1), "the panel over the knob would have been drawn under it");
        // The coins' box touches neither the knob nor the panel, so being added after a moving
        // piece is not enough to leave the picture.
        Assert.False(layers.IsFresh(2));
    }

    [Fact]
    public void The_picture_is_laid_over_the_window_only_where_its_pieces_are_in_tiles_that_do_not_overlap()
    {
        var layers = new InterfaceLayers();
        var bar = new object();
        // Two awkward cases: the bar and the count overlap, and the last box runs 30 px past the
        // right edge and 20 px past the bottom, which leaves 10 × 20 in the window.
        Frame(layers, [(_coins, 0, CoinsBox), (_count, 0, CountBox), (bar, 0, new RectF(420, 90, 440, 30)), (_knob, 0, new RectF(1270, 700, 40, 40))]);
        var regions = layers.Regions;
        long area = 0;
        for (var i = 0; i < regions.Count; i++)
        {
            area += (long)(regions[i].Width * regions[i].Height);
            Assert.True(regions[i].X >= 0 && regions[i].Y >= 0 && regions[i].Right <= 1280 && regions[i].Bottom <= 720, $"{regions[i]} runs off the window");
            // Compares each pair once. The comparisons are strict, so tiles that share only an
            // edge do not count as overlapping.
            for (var j = 0; j < i; j++)
                Assert.False(regions[i].X < regions[j].Right && regions[j].X < regions[i].Right && regions[i].Y < regions[j].Bottom && regions[j].Y < regions[i].Bottom,
                    $"{regions[i]} overlaps {regions[j]}: the picture would be laid on twice there");
        }
        // Every pixel of every piece is covered, and not much more.
        foreach (var box in new[] { CoinsBox, CountBox, new RectF(420, 90, 440, 30), new RectF(1270, 700, 10, 20) })
            for (var x = box.X; x < box.Right; x += 3)
                for (var y = box.Y; y < box.Bottom; y += 3)
                    Assert.Contains(regions, r => r.Contains(new System.Numerics.Vector2(x, y)));
        // The range is 26560 to 53520 square pixels. The upper end is twice the boxes' areas with
        // the last one cut to the window; the lower end leaves that one out. Both count the part
        // shared by the count and the bar twice.
        Assert.InRange(area, 200 * 56 + 60 * 36 + 440 * 30, 2 * (200 * 56 + 60 * 36 + 440 * 30 + 10 * 20));
    }
}
