/*
 * Builds the icon file in memory: a 6-byte header, one 16-byte entry per picture, then the PNG
 * data in the same order as the entries.
 */
using System.Buffers.Binary;

namespace Seafloor.ReleaseTools;

/// <summary>A Windows icon file holding one PNG picture per size.</summary>
public static class IconFile
{
    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var file = new MemoryStream();
        Span<byte> entry = stackalloc byte[16];
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1);  // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)pictures.Count);
        file.Write(header);
        // Picture data starts after the header and all entries: with two pictures that is 6 + 32 =
        // 38, and if the first PNG has 100 bytes the second starts at 138.
        var offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            entry.Clear();
            // 256 is written as 0: the field is one byte.
            entry[0] = (byte)(size >= 256 ? 0 : size);
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            file.Write(entry);
            offset += png.Length;
        }
        // Must follow the order of the loop above, since the offsets were added up in it.
        foreach (var (_, png) in pictures) file.Write(png);
        return file.ToArray();
    }
}
