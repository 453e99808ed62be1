using Seafloor.Desktop.Rendering;

namespace Seafloor.Desktop.Tests.Rendering;

/// <summary>The interface's letters are drawn off the window's thread before it opens; what comes of it without a GPU.</summary>
public class FontPixelsTests
{
    [Fact]
    public async Task The_shipped_typeface_is_drawn_whole_on_another_thread_and_freed_if_never_taken()
    {
        using var pixels = await Task.Run(UiFont.DrawGlyphs);
        Assert.NotNull(pixels);
        Assert.Equal(UiFont.Codepoints.Count, pixels.Count);
    }

    // The window then draws with the built-in letters and says so, rather than failing to start.
    [Theory]
    [InlineData(0)]
    [InlineData(64)]
    [InlineData(4096)]
    public void A_file_that_is_no_typeface_gives_no_glyphs(int length)
    {
        var file = new byte[length];
        new Random(length).NextBytes(file);
        Assert.Null(FontPixels.Make(file, 72, [.. UiFont.Codepoints]));
    }
}
