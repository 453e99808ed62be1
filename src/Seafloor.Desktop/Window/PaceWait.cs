using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Waits until a frame is due. On Linux the thread sleeps to a fixed moment of the monotonic
/// clock (the one the stopwatch reads) and gives up the processor only for the last stretch, as
/// long as recent sleeps have overrun; so a paced frame costs a processor next to nothing while
/// it waits, where sleeping a millisecond at a time and yielding through the last 6.7 ms kept one
/// busy for most of the wait. Elsewhere it sleeps a millisecond at a time and yields the rest.
/// </summary>
internal sealed unsafe class PaceWait
{
    private const int ClockMonotonic = 1;
    private const int AbsoluteTime = 1;
    // The stretch yielded through, never shorter nor longer than these (ms).
    private const double LeastMarginMs = 0.3;
    private const double MostMarginMs = 6.7;

    private readonly bool _precise = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;
    // How late a sleep has woken lately (ms), fading by a twentieth a frame.
    private double _lateMs;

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
        _lateMs *= 0.95;
        var margin = (long)(Math.Clamp(1.5 * _lateMs + 0.2, LeastMarginMs, MostMarginMs) * 1_000_000);
        var wake = due - margin;
        if (wake > Stopwatch.GetTimestamp())
        {
            var at = new TimeSpec { Seconds = wake / 1_000_000_000, Nanoseconds = wake % 1_000_000_000 };
            // Interrupted by a signal, it is simply asked again.
            while (ClockNanosleep(ClockMonotonic, AbsoluteTime, &at, null) != 0 && Stopwatch.GetTimestamp() < wake) { }
            var late = (Stopwatch.GetTimestamp() - wake) / 1e6;
            _lateMs = Math.Max(_lateMs, late);
        }
        while (Stopwatch.GetTimestamp() < due) Thread.Yield();
    }
}
