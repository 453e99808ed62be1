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

    // A cut or damaged copy of the shipped file: its tables are looked at before any glyph is
    // drawn, as the drawing would read past the end of it.
    [Theory]
    [InlineData("whole")]
    [InlineData("cut in half")]
    [InlineData("cut inside its table list")]
    [InlineData("a table reaching past the end")]
    [InlineData("no character map")]
    [InlineData("a head too short for its fields")]
    [InlineData("more glyphs than the index holds")]
    [InlineData("an index entry past the outlines")]
    [InlineData("more full metrics than the metrics hold")]
    public void A_typeface_file_is_drawn_only_when_its_tables_lie_within_it(string damage)
    {
        var file = File.ReadAllBytes(UiFont.ShippedPath);
        var tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        Assert.True(tables > 4);
        file = damage switch
        {
            "cut in half" => file[..(file.Length / 2)],
            "cut inside its table list" => file[..(12 + 16 * 2)],
            _ => file,
        };
        var record = 12 + 16 * (tables - 1);
        if (damage == "a table reaching past the end")
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(record + 12), (uint)file.Length);
        if (damage == "no character map")
            for (var i = 0; i < tables; i++)
                if (System.Text.Encoding.ASCII.GetString(file, 12 + 16 * i, 4) == "cmap") "cmaq"u8.CopyTo(file.AsSpan(12 + 16 * i));
        // Tables that lie within the file but whose lengths or counts send the drawing past them.
        switch (damage)
        {
            case "a head too short for its fields":
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(RecordOf(file, "head") + 12), 4);
                break;
            case "more glyphs than the index holds":
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(TableOf(file, "maxp") + 4), 60000);
                break;
            case "an index entry past the outlines":
                var glyphs = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(TableOf(file, "maxp") + 4));
                // The shipped file's index has short entries (each half the place).
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(TableOf(file, "loca") + 2 * glyphs), 0xFFFF);
                break;
            case "more full metrics than the metrics hold":
                System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(TableOf(file, "hhea") + 34), 60000);
                break;
        }

        Assert.Equal(damage == "whole", TypefaceFile.LooksWhole(file));
        using var pixels = FontPixels.Make(file, 24, [.. UiFont.Codepoints]);
        Assert.Equal(damage == "whole", pixels is not null);
    }

    private static int RecordOf(byte[] file, string tag)
    {
        var tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
        for (var i = 0; i < tables; i++)
            if (System.Text.Encoding.ASCII.GetString(file, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidOperationException($"the shipped typeface has no {tag} table");
    }

    private static int TableOf(byte[] file, string tag) => (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(RecordOf(file, tag) + 8));
}
