using System.Runtime.InteropServices;
using Seafloor.Desktop.Window;

namespace Seafloor.Desktop.Tests.Window;

public sealed unsafe class NativeHeapTests
{
    private const int BlockBytes = 16 << 20;

    [Fact]
    public void Trim_gives_back_the_pages_of_a_freed_block_the_heap_kept()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The window's settings: a block this big is kept in the heap when freed, pages and all.
        Assert.True(NativeHeap.KeepLargeBlocks());
        var block = (byte*)NativeMemory.Alloc(BlockBytes);
        // Something made after it, as the driver's next buffers are: the freed block then lies
        // inside the heap, not at its end.
        var made = new List<nint>();
        while (made.Count < 1000 && (made.Count == 0 || made[^1] < (nint)block)) made.Add((nint)NativeMemory.Alloc(4096));
        Assert.True(made[^1] > (nint)block, "nothing could be made after the block");
        for (var i = 0; i < BlockBytes; i += 4096) block[i] = 1;
        // The pages well inside the block: the heap's own bookkeeping sits at its edges.
        var page = Environment.SystemPageSize;
        var inside = (byte*)(((nint)block + 2 * page) & ~(nint)(page - 1));
        var length = BlockBytes - 4 * page;
        NativeMemory.Free(block);
        Assert.True(ResidentShare(inside, length) > 0.9, "the freed block's pages should still be held before the trim");

        NativeHeap.Trim();

        var held = ResidentShare(inside, length);
        foreach (var m in made) NativeMemory.Free((void*)m);
        Assert.True(held < 0.25, $"after the trim {held:P0} of the freed block is still held");
    }

    [Theory]
    // Frames of one picture after a change: the trim comes on the third, once.
    [InlineData(new[] { 1, 1, 1, 1, 1, 1 }, new[] { 3 })]
    // A change before the count runs out starts it over: one trim after a run of steps.
    [InlineData(new[] { 1, 1, 2, 2, 3, 3, 3, 3, 3 }, new[] { 7 })]
    // Back and forth, each picture held long enough: a trim after each.
    [InlineData(new[] { 1, 1, 1, 1, 2, 2, 2, 2, 1, 1, 1, 1 }, new[] { 3, 7, 11 })]
    public void Trims_a_few_frames_after_the_picture_changed(int[] pictures, int[] trimmedOn)
    {
        var schedule = new HeapTrimSchedule();
        var trims = new List<int>();
        for (var frame = 0; frame < pictures.Length; frame++)
        {
            // Picture 1 is the window's size with multisampling, 2 the same without, 3 a smaller one.
            var (w, h, msaa) = pictures[frame] switch { 1 => (1280, 720, true), 2 => (1280, 720, false), _ => (640, 360, false) };
            if (schedule.Observe(w, h, msaa)) trims.Add(frame);
        }
        Assert.Equal(trimmedOn, trims);
    }

    private static double ResidentShare(byte* start, int length)
    {
        var page = Environment.SystemPageSize;
        var pages = length / page;
        var flags = new byte[pages];
        fixed (byte* f = flags)
            if (mincore(start, (nuint)(pages * page), f) != 0) throw new InvalidOperationException("mincore failed");
        return flags.Count(b => (b & 1) != 0) / (double)pages;
    }

    [DllImport("libc")]
    private static extern int mincore(void* start, nuint length, byte* vector);
}
