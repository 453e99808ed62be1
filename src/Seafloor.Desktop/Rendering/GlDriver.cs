using System.Runtime.InteropServices;

namespace Seafloor.Desktop.Rendering;

/// <summary>The graphics driver behind the window's context, as it names itself.</summary>
public static unsafe class GlDriver
{
    private const uint Renderer = 0x1F01;
    private const uint Version = 0x1F02;

    /// <summary>"renderer, OpenGL version" of the current context; "unknown" where the driver cannot be asked.</summary>
    public static string Describe()
    {
        // The same library the window library took its context from: it answers for the current context.
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var gl)) return "unknown";
        if (!NativeLibrary.TryGetExport(gl, "glGetString", out var export)) return "unknown";
        var getString = (delegate* unmanaged[Cdecl]<uint, byte*>)export;
        var renderer = getString(Renderer);
        var version = getString(Version);
        if (renderer is null) return "unknown";
        var name = Marshal.PtrToStringUTF8((nint)renderer) ?? "unknown";
        return version is null ? name : $"{name}, OpenGL {Marshal.PtrToStringUTF8((nint)version)}";
    }
}
