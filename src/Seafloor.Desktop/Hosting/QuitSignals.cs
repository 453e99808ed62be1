using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Hosting;

/// <summary>Turns Ctrl+C and SIGTERM into an orderly quit on the main thread, so quit hooks run.</summary>
public sealed partial class QuitSignals : IDisposable
{
    private const int SigInt = 2;
    private const nint SigDefault = 0;
    private const nint SigIgnore = 1;

    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public QuitSignals()
    {
        TakeBackInterrupt();
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    public bool Requested => _requested;

    private void OnSignal(PosixSignalContext context)
    {
        // The frame loop sees the flag and quits between frames; the process is not killed here.
        context.Cancel = true;
        _requested = true;
    }

    /// <summary>
    /// A launcher that ignores Ctrl+C (a shell starting the game as a background job, some desktop
    /// launchers) passes the ignore on, and the runtime leaves an ignored SIGINT alone: Ctrl+C would
    /// then never reach the game. An ignored SIGINT is set back to its default before the game takes
    /// it; one with a handler is left as it is.
    /// </summary>
    private static void TakeBackInterrupt()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // struct sigaction begins with the handler on Linux; the buffer is larger than the struct.
            Span<nint> current = stackalloc nint[64];
            unsafe
            {
                fixed (nint* at = current)
                    if (sigaction(SigInt, null, at) != 0) return;
            }
            if (current[0] == SigIgnore) signal(SigInt, SigDefault);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: Ctrl+C stays as the launcher left it.
        }
    }

    [LibraryImport("libc", EntryPoint = "sigaction")]
    private static unsafe partial int sigaction(int signal, nint* action, nint* previous);

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint signal(int signal, nint handler);

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
