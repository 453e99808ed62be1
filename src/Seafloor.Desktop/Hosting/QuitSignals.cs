using System.Runtime.InteropServices;
using System.Text;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// Turns Ctrl+C and SIGTERM into an orderly quit on the main thread, so quit hooks run. A main
/// thread that cannot get there (held by a display server that stopped answering, a disk that
/// does not) would leave the signal unheard: a watchdog then ends the process itself, once the
/// quit has had <see cref="Grace"/> to happen.
/// </summary>
public sealed partial class QuitSignals : IDisposable
{
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(5);

    private const int SigInt = 2;
    private const nint SigDefault = 0;
    private const nint SigIgnore = 1;

    private readonly PosixSignalRegistration[] _registrations;
    private readonly ManualResetEventSlim _ended = new();
    private int _signalled;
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
        if (Interlocked.Exchange(ref _signalled, 1) != 0) return;
        var (name, code) = context.Signal == PosixSignal.SIGINT ? ("SIGINT", 130) : ("SIGTERM", 143);
        new Thread(() => Watch(name, code)) { IsBackground = true, Name = "quit watchdog" }.Start();
    }

    private void Watch(string signal, int code)
    {
        if (_ended.Wait(Grace)) return;
        var line = $"seafloor: the game did not stop within {Grace.TotalSeconds:0} s of {signal}; it ends now, without its quit\n";
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.Write(line);
            Environment.Exit(code);
        }
        // Straight to the system: the console's lock or the runtime's exit handlers may be
        // what the main thread is stuck behind.
        var bytes = Encoding.UTF8.GetBytes(line);
        _ = write(2, bytes, bytes.Length);
        _exit(code);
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

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint write(int fd, byte[] buffer, nint count);

    [LibraryImport("libc")]
    private static partial void _exit(int code);

    public void Dispose()
    {
        _ended.Set();
        foreach (var r in _registrations) r.Dispose();
    }
}
