/*
 * Checks PngFile.Encode by taking its output apart with separate code: Chunks walks the file and
 * checks each checksum with Crc32, then the test inflates the image data and compares every row
 * with the pixels put in.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Seafloor.ReleaseTools.Tests;

public class PngFileTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(16, 16)]
    public void A_picture_reads_back_pixel_for_pixel_with_sound_chunk_checksums(int width, int height)
    {
        var random = new Random(width * 31 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);

        var png = PngFile.Encode(pixels, width, height);

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        // The header holds the width at byte 0, the height at 4, then bit depth 8 and colour type
        // 6, which is RGBA.
        Assert.Equal((width, height, 8, 6), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), (int)header[8], (int)header[9]));

        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress)) z.CopyTo(inflated);
        var rows = inflated.ToArray();
        // Each row is one filter byte and four bytes a pixel: 3 by 2 gives 2 * (1 + 12) = 26.
        Assert.Equal(height * (1 + width * 4), rows.Length);
        for (var y = 0; y < height; y++)
        {
            // Filter 0 leaves a row's bytes as they are, so they can be compared directly.
            Assert.Equal(0, rows[y * (1 + width * 4)]);
            Assert.Equal(pixels.AsSpan(y * width * 4, width * 4), rows.AsSpan(y * (1 + width * 4) + 1, width * 4));
        }
    }

    /// <summary>
    /// Two by two needs 16 bytes, so 15 is one short.
    /// </summary>
    [Fact]
    public void Pixels_that_do_not_fill_the_picture_are_refused() =>
        Assert.Throws<ArgumentException>(() => PngFile.Encode(new byte[15], 2, 2));

    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[])>();
        // Starts after the 8-byte signature. A chunk is length, type, data and checksum, so it
        // takes 12 bytes more than its data: IHDR with 13 data bytes runs from 8 to 33.
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The checksum covers the type and the data but not the length.
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            Assert.Equal(Crc32(typeAndData), crc);
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            at += 12 + length;
        }
        return chunks;
    }

    // Bit by bit, as the format's own description computes it.
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
