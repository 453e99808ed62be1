using Seafloor.Bench.Flow;

namespace Seafloor.Bench.Harness;

/// <summary>
/// Counts the bytes the main thread allocates in each steady frame of the full level, outside
/// BenchmarkDotNet, and names the frames that allocated: the quick way to see whether a change
/// brought an allocation back, and on which frames.
/// usage: Seafloor.Bench allocations [--frames N]
/// </summary>
public static class FrameAllocationProbe
{
    public static int Run(string[] args)
    {
        var frames = Array.IndexOf(args, "--frames") is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : 3600;
        var bench = new FullLevelFrameBench();
        bench.SetUpFull();
        try
        {
            long total = 0;
            var travelled = 0f;
            var awakeSeen = new HashSet<Seafloor.Engine.Core.SceneObject>();
            var last = bench.Player.Position;
            var allocating = new List<(int Frame, long Bytes)>();
            for (var f = 0; f < frames; f++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                bench.FullLevelFrame();
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes > 0) allocating.Add((f, bytes));
                travelled += System.Numerics.Vector3.Distance(last, bench.Player.Position);
                last = bench.Player.Position;
                if (f % 30 == 0) awakeSeen.UnionWith(bench.AwakeItems());
            }
            Console.WriteLine($"full level, {frames} steady frames: {total} bytes in all, {(double)total / frames:F1} bytes a frame, {allocating.Count} frames allocated");
            Console.WriteLine($"  the swimmer covered {travelled:F0} units; {awakeSeen.Count} different items were awake at some sampled frame");
            foreach (var (frame, bytes) in allocating.Take(20)) Console.WriteLine($"  frame {frame}: {bytes} bytes");
            return 0;
        }
        finally
        {
            bench.CleanUp();
        }
    }
}
