using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Tunes the C heap the graphics driver allocates from. The software rasteriser allocates and
/// frees vertex buffers of a few hundred kilobytes for every draw; by default the C library
/// serves those with fresh memory maps, so each draw pays for mapping, zeroing and unmapping
/// pages. Keeping big blocks in the heap makes them reusable (measured: bare draws 1.3–1.8×
/// faster on this machine's renderer). The heap would then stay at its peak size for good: the
/// driver keeps the scene's picture there too (30 MB with multisampling at 720p), so a picture
/// made once and dropped again would hold its pages to the end of the run. <see cref="Trim"/>
/// hands the free pages back when the picture has changed.
/// </summary>
public static class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MmapThreshold = -3;

    /// <summary>True when the settings were taken (glibc on Linux); elsewhere nothing changes.</summary>
    public static bool KeepLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // 32 MB is the largest map threshold the library accepts on 64-bit systems.
            return mallopt(MmapThreshold, 32 << 20) == 1
                   & mallopt(TrimThreshold, 256 << 20) == 1
                   & mallopt(TopPad, 16 << 20) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such knobs, and nothing is lost but speed.
            return false;
        }
    }

    /// <summary>
    /// Gives the pages of the heap's free blocks back to the system (the blocks stay the heap's:
    /// touched again, they come back as fresh pages). True when the C library had any to give.
    /// </summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return malloc_trim(0) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc")]
    private static extern int mallopt(int parameter, int value);

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
