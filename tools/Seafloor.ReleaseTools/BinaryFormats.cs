/*
 * Classifies an executable from the bytes at its start, keeping no state. Of matches a magic
 * number first and then the processor field, and gives Unknown when the two do not pair up.
 * IsWindowedPe relies on Of before it reads one field further in, while IsSignedMachO checks the
 * magic itself and walks the load commands. Callers must pass enough of the file to reach that
 * field or the signature command.
 */
using System.Buffers.Binary;

namespace Seafloor.ReleaseTools;

/// <summary>Tells an executable's format and processor from its first bytes.</summary>
public static class BinaryFormats
{
    private const uint MachO64 = 0xFEEDFACF;
    private const uint FatMagic = 0xCAFEBABE;
    private const uint CpuArm64 = 0x0100000C;
    private const uint CodeSignatureCommand = 0x1D;

    /// <summary>A Windows program that opens no console window (the GUI subsystem).</summary>
    public static bool IsWindowedPe(ReadOnlySpan<byte> head)
    {
        if (Of(head) != BinaryFormat.PeX64) return false;
        // Of has already shown that 0x3C is readable and leads to a PE signature. The sum skips
        // that 4-byte signature, the 20-byte COFF header and 68 bytes of the optional header: a PE
        // offset of 128 puts the subsystem at 220, so the head must hold 222 bytes.
        var subsystem = BinaryPrimitives.ReadInt32LittleEndian(head[0x3C..]) + 4 + 20 + 68;
        return subsystem + 2 <= head.Length && BinaryPrimitives.ReadUInt16LittleEndian(head[subsystem..]) == 2;
    }

    /// <summary>A 64-bit Mach-O file with a code signature: macOS on arm64 kills unsigned programs at start.</summary>
    public static bool IsSignedMachO(ReadOnlySpan<byte> head)
    {
        if (head.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(head) != MachO64) return false;
        var count = BinaryPrimitives.ReadUInt32LittleEndian(head[16..]);
        var at = 32;
        for (var i = 0; i < count && at + 8 <= head.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(head[at..]) == CodeSignatureCommand) return true;
            var size = BinaryPrimitives.ReadUInt32LittleEndian(head[(at + 4)..]);
            // A command's size counts its own 8 header bytes, so a smaller one is malformed, and
            // zero would keep the walk on the same command.
            if (size < 8) return false;
            at += (int)Math.Min(size, int.MaxValue - at);
        }
        return false;
    }

    public static BinaryFormat Of(ReadOnlySpan<byte> head)
    {
        if (head.Length >= 20 && head[0] == 0x7F && head[1] == 'E' && head[2] == 'L' && head[3] == 'F')
            return head[4] == 2 && BinaryPrimitives.ReadUInt16LittleEndian(head[18..]) == 0x3E ? BinaryFormat.ElfX64 : BinaryFormat.Unknown;
        if (head.Length >= 0x40 && head[0] == 'M' && head[1] == 'Z')
        {
            var pe = BinaryPrimitives.ReadInt32LittleEndian(head[0x3C..]);
            if (pe < 0 || pe + 6 > head.Length) return BinaryFormat.Unknown;
            var signed = head[pe] == 'P' && head[pe + 1] == 'E' && head[pe + 2] == 0 && head[pe + 3] == 0;
            return signed && BinaryPrimitives.ReadUInt16LittleEndian(head[(pe + 4)..]) == 0x8664 ? BinaryFormat.PeX64 : BinaryFormat.Unknown;
        }
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32LittleEndian(head) == MachO64)
            return BinaryPrimitives.ReadUInt32LittleEndian(head[4..]) == CpuArm64 ? BinaryFormat.MachOArm64 : BinaryFormat.Unknown;
        if (head.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(head) == FatMagic)
        {
            // A universal library: good when one of its slices is for arm64.
            var count = BinaryPrimitives.ReadUInt32BigEndian(head[4..]);
            // Slice records are 20 bytes each after an 8-byte header, processor first: the second
            // slice's is at 28 and needs a head of 32 bytes.
            for (var i = 0; i < count && 8 + i * 20 + 4 <= head.Length; i++)
                if (BinaryPrimitives.ReadUInt32BigEndian(head[(8 + i * 20)..]) == CpuArm64) return BinaryFormat.MachOArm64;
        }
        return BinaryFormat.Unknown;
    }
}
