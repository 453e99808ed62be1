/*
 * Checks the painted icon by its pixels rather than against a stored picture: transparent corners,
 * solid edges, and a fish that fills a fair share of the sea. Painting must also be repeatable,
 * and sizes outside the icon's list must throw.
 */
using Seafloor.Content.Art;

namespace Seafloor.Content.Tests.Art;

public class AppIconTests
{
    public static TheoryData<int> Sizes => new(AppIcon.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_icon_is_the_orange_fish_on_a_rounded_square_of_sea(int size)
    {
        var pixels = AppIcon.Paint(size);
        // Four bytes a pixel, row after row, in the order red, green, blue, alpha; At depends on
        // this layout.
        Assert.Equal(size * size * 4, pixels.Length);

        (byte R, byte G, byte B, byte A) At(int x, int y) { var i = (y * size + x) * 4; return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]); }

        // The corners are cut round and see through; the middle of every edge is solid sea.
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(size - 1, size - 1).A);
        Assert.Equal(255, At(size / 2, 0).A);
        Assert.Equal(255, At(0, size / 2).A);

        var fish = 0;
        var sea = 0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var (r, _, b, a) = At(x, y);
                if (a < 255) continue;
                // The margins leave unclear colours uncounted: with blue at 100, red must be above
                // 160 for fish and below 60 for sea.
                if (r > b + 60) fish++;
                else if (b > r + 40) sea++;
            }
        var share = fish / (double)(size * size);
        Assert.InRange(share, 0.12, 0.6);
        Assert.True(sea > fish / 2, $"{sea} sea pixels around {fish} fish pixels");
    }

    [Fact]
    public void The_same_size_paints_the_same_picture_every_time() =>
        Assert.Equal(AppIcon.Paint(48), AppIcon.Paint(48));

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(4096)]
    public void Sizes_no_icon_has_are_refused(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Paint(size));
}
