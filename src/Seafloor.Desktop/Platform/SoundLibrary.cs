using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// Linux's sound library prints its own errors on standard error: on a machine with no sound
/// card, a score of lines at every start, before the game's one line saying there is no sound.
/// While the sound device is being looked for, those print-outs are switched off.
/// </summary>
internal static unsafe class SoundLibrary
{
    private const string Alsa = "libasound.so.2";

    /// <summary>Stops the sound library's error print-outs; false where there is no such library (nothing prints then).</summary>
    public static bool Hush() => SetErrorHandler(&Ignore);

    /// <summary>Its own print-outs again: a working device's later errors are worth seeing.</summary>
    public static void Unhush() => SetErrorHandler(null);

    private static bool SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        // Loaded and never let go: the sound code loads the same library later, and finds the handler set.
        if (!NativeLibrary.TryLoad(Alsa, out var library) || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var set)) return false;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(handler);
        return true;
    }

    // The library calls this with more arguments after the format; they go unread, which the C calling convention allows.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
