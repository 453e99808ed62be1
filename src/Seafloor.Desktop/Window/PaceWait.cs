using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Waits until a frame is due. On Linux the thread sleeps to a fixed moment of the monotonic
/// clock (the one the stopwatch reads) and gives up the processor only for the last
/// <see cref="YieldMs"/>, so a paced frame costs a processor next to nothing while it waits.
/// Yielding through a longer stretch when recent sleeps had overrun (up to 6.7 ms on a loaded
/// machine) kept the thread busy for 0.8 ms of every paced frame there, and the frames came no
/// measurably more evenly for it. Elsewhere it sleeps a millisecond at a time and yields the rest.
/// </summary>
internal sealed unsafe class PaceWait
{
    private const int ClockMonotonic = 1;
    private const int AbsoluteTime = 1;
    /// <summary>The stretch before the due moment yielded through rather than slept (ms).</summary>
    private const double YieldMs = 0.3;

    private readonly bool _precise = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_nanosleep")]
    private static extern int ClockNanosleep(int clock, int flags, TimeSpec* request, TimeSpec* remaining);

    /// <summary>Returns at <paramref name="due"/> (a stopwatch timestamp) or just after.</summary>
    public void Until(long due)
    {
        if (!_precise)
        {
            // Sleep off only a long wait: on a busy machine a sleep of 1 ms can last 5. Yield through the rest.
            while (due - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 150) Thread.Sleep(1);
            while (Stopwatch.GetTimestamp() < due) Thread.Yield();
            return;
        }
        var wake = due - (long)(YieldMs * 1_000_000);
        if (wake > Stopwatch.GetTimestamp())
        {
            var at = new TimeSpec { Seconds = wake / 1_000_000_000, Nanoseconds = wake % 1_000_000_000 };
            // Interrupted by a signal, it is simply asked again.
            while (ClockNanosleep(ClockMonotonic, AbsoluteTime, &at, null) != 0 && Stopwatch.GetTimestamp() < wake) { }
        }
        while (Stopwatch.GetTimestamp() < due) Thread.Yield();
    }
}
