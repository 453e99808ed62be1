using System.Buffers.Binary;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// A look at a typeface file's table directory before its glyphs are drawn. The glyph drawing
/// trusts every offset and count the file gives and reads past the end of a cut or broken file,
/// so a file whose tables do not all lie inside it, or whose counts reach past the tables they
/// index, is not handed over at all.
/// </summary>
public static class TypefaceFile
{
    private const int HeaderBytes = 12;
    private const int TableRecordBytes = 16;

    // What drawing a glyph reads: the character map, the sizes, the advances, the glyph count,
    // and the outlines either as quadratic glyphs with their index or as compact ones.
    private static readonly string[] AlwaysNeeded = ["cmap", "head", "hhea", "hmtx", "maxp"];

    // The fixed fields read from the small tables: the head's index format lies at 50, the
    // horizontal header's count of full metrics at 34, the glyph count at 4.
    private const int HeadBytes = 54;
    private const int HheaBytes = 36;
    private const int MaxpBytes = 6;

    /// <summary>True when <paramref name="file"/> has a typeface's header, every table it lists lies within it, the ones glyphs are drawn from among them, and their counts stay inside the tables they index.</summary>
    public static bool LooksWhole(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderBytes) return false;
        var version = BinaryPrimitives.ReadUInt32BigEndian(file);
        if (version is not (0x00010000 or 0x74727565 /* true */ or 0x4F54544F /* OTTO */)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || HeaderBytes + (long)tables * TableRecordBytes > file.Length) return false;
        // The drawing takes the first record of a name, so the first one is the one checked.
        var found = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var record = file.Slice(HeaderBytes + i * TableRecordBytes, TableRecordBytes);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
            found.TryAdd(System.Text.Encoding.ASCII.GetString(record[..4]), ((int)offset, (int)length));
        }
        if (!AlwaysNeeded.All(found.ContainsKey)) return false;
        var outlines = found.ContainsKey("glyf") && found.ContainsKey("loca");
        if (!outlines && !found.ContainsKey("CFF ")) return false;

        if (!Table(file, found["head"], HeadBytes, out var head)
            || !Table(file, found["hhea"], HheaBytes, out var hhea)
            || !Table(file, found["maxp"], MaxpBytes, out var maxp)) return false;
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        int wide = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // A glyph past the full metrics reads the last advance and its own side bearing.
        if (wide == 0 || found["hmtx"].Length < 4L * wide + 2L * Math.Max(0, glyphs - wide)) return false;
        return !outlines || IndexWithinOutlines(file, found["loca"], found["glyf"].Length, glyphs, BinaryPrimitives.ReadUInt16BigEndian(head[50..]));
    }

    private static bool Table(ReadOnlySpan<byte> file, (int Offset, int Length) table, int least, out ReadOnlySpan<byte> bytes)
    {
        bytes = table.Length >= least ? file.Slice(table.Offset, table.Length) : default;
        return table.Length >= least;
    }

    /// <summary>Each glyph's place in the outlines (short or long entries, one more than there are glyphs) lies within them, in order.</summary>
    private static bool IndexWithinOutlines(ReadOnlySpan<byte> file, (int Offset, int Length) loca, int outlines, int glyphs, int format)
    {
        if (format is not (0 or 1)) return false;
        var entry = format == 0 ? 2 : 4;
        if (loca.Length < (long)(glyphs + 1) * entry) return false;
        var index = file.Slice(loca.Offset, (glyphs + 1) * entry);
        long before = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            long at = format == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(index[(2 * i)..]) : BinaryPrimitives.ReadUInt32BigEndian(index[(4 * i)..]);
            if (at < before || at > outlines) return false;
            before = at;
        }
        return true;
    }
}
