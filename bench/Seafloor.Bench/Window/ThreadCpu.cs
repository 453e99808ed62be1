namespace Seafloor.Bench.Window;

/// <summary>
/// The process's CPU time so far by kind of thread, read from /proc (Linux only; empty elsewhere):
/// the main thread, the software driver's rasterising threads, and the rest (the runtime,
/// the game's services, sound). In clock ticks of 10 ms.
/// </summary>
public static class ThreadCpu
{
    public static (long Main, long Rasterisers, long Other) Now()
    {
        long main = 0, raster = 0, other = 0;
        var self = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
            {
                try
                {
                    var stat = File.ReadAllText(Path.Combine(task, "stat"));
                    // The name sits in parentheses and may hold spaces: the fields follow the last one.
                    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                    var ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
                    var name = stat[(stat.IndexOf('(') + 1)..stat.LastIndexOf(')')];
                    if (Path.GetFileName(task) == self) main += ticks;
                    else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += ticks;
                    else other += ticks;
                }
                catch (IOException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (main, raster, other);
    }
}
