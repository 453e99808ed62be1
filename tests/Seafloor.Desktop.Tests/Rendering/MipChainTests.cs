using Seafloor.Content.Art;
using Seafloor.Desktop.Rendering;

namespace Seafloor.Desktop.Tests.Rendering;

public class MipChainTests
{
    private static byte[] Pixels(int width, int height, Func<int, int, int, byte> value)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                for (var c = 0; c < 4; c++)
                    rgba[(y * width + x) * 4 + c] = value(x, y, c);
        return rgba;
    }

    // The upload reads the levels one after another at these sizes: a level short or missing
    // leaves the texture incomplete (drawn black) or reads past the block.
    [Theory]
    [InlineData(128, 128, 8)]
    [InlineData(1, 1, 1)]
    [InlineData(8, 2, 4)]
    [InlineData(2, 8, 4)]
    [InlineData(5, 3, 3)]
    public void Every_level_down_to_one_pixel_follows_the_one_above(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var expected = 0;
        for (int w = width, h = height, k = 0; k < levels; k++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4;
        var chain = MipChain.Build(new byte[width * height * 4], width, height);
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void A_smaller_pixel_is_the_rounded_mean_of_its_block_in_every_channel_alpha_included()
    {
        // A 4 x 2 texture: two blocks, left and right, each channel its own pattern.
        var rgba = Pixels(4, 2, (x, y, c) => (byte)(c == 3 ? (x < 2 ? 255 : 0) : x * 60 + y * 7 + c));
        var chain = MipChain.Build(rgba, 4, 2);
        Assert.Equal(rgba, chain[..rgba.Length]);
        var level1 = chain[rgba.Length..(rgba.Length + 8)];
        // Left block: x 0 and 1, y 0 and 1 -> (0 + 60 + 7 + 67) / 4 = 33.5 -> 34, plus the channel.
        Assert.Equal(new byte[] { 34, 35, 36, 255, 154, 155, 156, 0 }, level1);
        // The last level: the mean of the two.
        Assert.Equal(new byte[] { 94, 95, 96, 128 }, chain[^4..]);
    }

    [Fact]
    public void The_game_s_textures_keep_their_overall_colour_down_to_the_last_pixel()
    {
        foreach (var texture in new[] { ArtTextures.Sand(), ArtTextures.Caustics() })
        {
            var chain = MipChain.Build(texture.Pixels, texture.Width, texture.Height);
            for (var c = 0; c < 4; c++)
            {
                var mean = 0.0;
                for (var i = c; i < texture.Pixels.Length; i += 4) mean += texture.Pixels[i];
                mean /= texture.Width * texture.Height;
                Assert.InRange(chain[chain.Length - 4 + c], mean - 4, mean + 4);
            }
        }
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
        Assert.Throws<ArgumentException>(() => MipChain.Build([], 0, 0));
    }
}
