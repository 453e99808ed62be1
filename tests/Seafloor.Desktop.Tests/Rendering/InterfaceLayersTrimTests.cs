using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Ui;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>Once the picture is drawn, the window is spared the tiles where it turned out to be clear.</summary>
public class InterfaceLayersTrimTests
{
    private const int Size = 64;

    /// <summary>A picture of the window with a single pixel of the faintest alpha at each of <paramref name="marks"/> (window pixels, y down).</summary>
    private static byte[] Picture(bool bottomUp, params (int X, int Y)[] marks)
    {
        var rgba = new byte[Size * Size * 4];
        foreach (var (x, y) in marks) rgba[((bottomUp ? Size - 1 - y : y) * Size + x) * 4 + 3] = 1;
        return rgba;
    }

    private static InterfaceLayers Planned(RectF bounds)
    {
        var layers = new InterfaceLayers();
        layers.Begin(Size, Size);
        layers.Add(new object(), 0, 0, bounds);
        layers.Plan();
        return layers;
    }

    private static bool Covered(InterfaceLayers layers, int x, int y)
    {
        foreach (var r in layers.Regions)
            if (r.Contains(new System.Numerics.Vector2(x + 0.5f, y + 0.5f))) return true;
        return false;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_the_tiles_with_something_on_them_are_laid_over_the_window_whichever_way_up_the_rows_come(bool bottomUp)
    {
        var layers = Planned(new RectF(0, 0, 40, 40));
        Assert.Equal(40 * 40, layers.Area);

        // A knob's corner and one faint pixel far across: two tiles, the rest of the box is clear.
        layers.Trim(Picture(bottomUp, (3, 2), (37, 33)), bottomUp);
        Assert.Equal(2 * InterfaceLayers.TileSize * InterfaceLayers.TileSize, layers.Area);
        Assert.True(Covered(layers, 3, 2));
        Assert.True(Covered(layers, 37, 33));
        Assert.False(Covered(layers, 20, 20));
        Assert.False(Covered(layers, 3, 33), "the rows were read the wrong way up");
    }

    [Fact]
    public void A_clear_picture_is_laid_nowhere_and_pixels_outside_every_piece_add_nothing()
    {
        var layers = Planned(new RectF(8, 8, 16, 16));
        layers.Trim(Picture(false, (40, 40), (0, 0)), bottomUp: false);
        Assert.Empty(layers.Regions);
        Assert.Equal(0, layers.Area);
    }

    [Fact]
    public void A_picture_too_small_for_the_window_leaves_the_regions_as_they_were()
    {
        var layers = Planned(new RectF(0, 0, 16, 16));
        layers.Trim(new byte[16], bottomUp: false);
        Assert.Equal(16 * 16, layers.Area);
    }
}
