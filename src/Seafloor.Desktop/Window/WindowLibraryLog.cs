using System.Runtime.InteropServices;
using Raylib_cs;
using Seafloor.Engine.Diagnostics;

namespace Seafloor.Desktop.Window;

/// <summary>
/// Hears raylib's own messages while the window is open: its warnings and errors go to the game's
/// log, and the message that the window library could not start (no display, no context) ends
/// the run there and then. raylib carries on past that failure into its GL set-up, where the
/// first GL call without a context takes the process down; its message is the last moment the
/// game has to say its one line instead.
/// </summary>
public sealed unsafe class WindowLibraryLog : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Hook(int level, sbyte* text, sbyte* args);

    private readonly GameConsole _console;
    private readonly Action<string> _cannotStart;
    // Kept here: raylib holds only the pointer, and a collected delegate would be called all the same.
    private readonly Hook _hook;
    private readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _format;
    private string? _lastLibraryError;
    // A warning raylib repeats every frame must not grow the log without end.
    private const int MaxLoggedMessages = 200;
    private int _logged;

    /// <param name="cannotStart">Says the window cannot open, given the window library's reason; the run ends as it returns.</param>
    public WindowLibraryLog(GameConsole console, Action<string> cannotStart)
    {
        _console = console;
        _cannotStart = cannotStart;
        _hook = OnMessage;
        _format = FindFormatter();
        Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)Marshal.GetFunctionPointerForDelegate(_hook));
    }

    /// <summary>True while the window is being made: a failure then means there will be no window.</summary>
    public bool Opening { get; set; }

    /// <summary>
    /// Whether a message heard while the window is being made means it will not be: raylib's own
    /// "could not" lines (after which it goes on to its GL set-up), and the window library's errors
    /// that make its window creation fail (no GL on the display, no such GL version or pixel
    /// format, no memory, the window itself refused), which raylib does not check before it asks
    /// the missing window where it is.
    /// </summary>
    public static bool MeansNoWindow(string message)
    {
        if (message is "GLFW: Failed to initialize GLFW" or "GLFW: Failed to initialize Window" or "GLFW: Failed to get primary monitor") return true;
        const string error = "GLFW: Error: ";
        if (!message.StartsWith(error, StringComparison.Ordinal)) return false;
        var rest = message.AsSpan(error.Length);
        var end = rest.IndexOf(' ');
        if (end < 0 || !int.TryParse(rest[..end], out var code)) return false;
        return code switch
        {
            0x10005 or 0x10006 or 0x10007 or 0x10009 => true,
            // A platform error is fatal only where it is the window that failed, not a side feature.
            0x10008 => message.Contains("Failed to create", StringComparison.Ordinal),
            _ => false,
        };
    }

    private void OnMessage(int level, sbyte* text, sbyte* args)
    {
        if (text is null) return;
        var message = Format(text, args) ?? Marshal.PtrToStringUTF8((nint)text) ?? "";
        if (Opening && MeansNoWindow(message))
        {
            _cannotStart(message.StartsWith("GLFW: Failed", StringComparison.Ordinal) && _lastLibraryError is { } cause ? cause : message);
            // Never back into raylib: it would go on without a window or a context, and crash.
            Environment.Exit(1);
        }
        if (message.StartsWith("GLFW: Error", StringComparison.Ordinal)) _lastLibraryError = message;
        if (level < (int)TraceLogLevel.Warning || _logged > MaxLoggedMessages) return;
        if (++_logged > MaxLoggedMessages)
        {
            _console.Warn($"raylib: more than {MaxLoggedMessages} messages; the rest of this run's are left out");
            return;
        }
        _console.Write(level >= (int)TraceLogLevel.Error ? ConsoleLevel.Error : ConsoleLevel.Warning, $"raylib: {message}");
    }

    private string? Format(sbyte* text, sbyte* args)
    {
        if (_format is null) return null;
        const int size = 1024;
        var buffer = stackalloc byte[size];
        var length = _format(buffer, size, text, args);
        if (length < 0) return null;
        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, size - 1));
    }

    /// <summary>The C library's vsnprintf, which takes raylib's argument list as it comes; none: messages go out unformatted.</summary>
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        var (library, name) = OperatingSystem.IsWindows() ? ("msvcrt.dll", "_vsnprintf")
            : OperatingSystem.IsMacOS() ? ("libSystem.dylib", "vsnprintf")
            : ("libc.so.6", "vsnprintf");
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, name, out var export)) return null;
        return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)export;
    }

    public void Dispose() => Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
}
