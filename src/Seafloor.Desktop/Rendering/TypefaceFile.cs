using System.Buffers.Binary;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// A look at a typeface file's table directory before its glyphs are drawn. The glyph drawing
/// trusts every offset the file gives and reads past the end of a cut or broken file, so a file
/// whose tables do not all lie inside it is not handed over at all.
/// </summary>
public static class TypefaceFile
{
    private const int HeaderBytes = 12;
    private const int TableRecordBytes = 16;

    // What drawing a glyph reads: the character map, the sizes, the advances, and the outlines
    // either as quadratic glyphs with their index or as compact ones.
    private static readonly string[] AlwaysNeeded = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>True when <paramref name="file"/> has a typeface's header and every table it lists lies within it, the ones glyphs are drawn from among them.</summary>
    public static bool LooksWhole(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes) return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || HeaderBytes + (long)tables * TableRecordBytes > file.Length) return false;
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = file.Slice(HeaderBytes + i * TableRecordBytes, TableRecordBytes);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
            found.Add(System.Text.Encoding.ASCII.GetString(record[..4]));
        }
        return AlwaysNeeded.All(found.Contains)
            && ((found.Contains("glyf") && found.Contains("loca")) || found.Contains("CFF "));
    }
}
