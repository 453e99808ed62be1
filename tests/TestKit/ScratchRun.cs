using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Seafloor.TestKit;

/// <summary>
/// Everything a test run puts in the temp folder (its data folders, replays, screenshots, and
/// what the programs it starts put there) goes into one folder of the run's own, removed when
/// the run ends. A run that was killed leaves its folder behind; the next run removes it.
/// </summary>
internal static class ScratchRun
{
    private const string Prefix = "seafloor-test-run-";

    public static string Folder { get; private set; } = "";

    /// <summary>Where the graphics driver of every program the run starts keeps its shader cache.</summary>
    public static string ShaderCache => Path.Combine(Folder, "shader-cache");

#pragma warning disable CA2255 // a test assembly, not a library: its temp folder is set before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Begin()
    {
        var shared = Path.GetTempPath();
        RemoveLeftovers(shared);
        Folder = Directory.CreateTempSubdirectory(Prefix + Environment.ProcessId + "-").FullName;
        // Read by the temp-folder lookups of this process and inherited by every program it starts.
        Environment.SetEnvironmentVariable("TMPDIR", Folder);
        // A window the run opens (the game as a child, or a child of that) lets the graphics driver
        // keep its compiled shaders; they go in the run's folder, never in the user's home.
        Environment.SetEnvironmentVariable("MESA_SHADER_CACHE_DIR", ShaderCache);
        Environment.SetEnvironmentVariable("MESA_GLSL_CACHE_DIR", ShaderCache);
        RemoveWhenDone(Folder);
    }

    // The test host ends without running exit handlers, so a small watcher outside it removes the
    // folder once the host has gone, however it went.
    private static void RemoveWhenDone(string folder)
    {
        var start = new ProcessStartInfo("setsid");
        foreach (var a in new[] { "sh", "-c", "tail --pid=\"$0\" -f /dev/null 2>/dev/null; rm -rf -- \"$1\"", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), folder })
            start.ArgumentList.Add(a);
        start.Environment["TMPDIR"] = Path.GetDirectoryName(folder);
        try
        {
            Process.Start(start)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No watcher on this system: the next run removes the folder.
        }
    }

    private static void RemoveLeftovers(string shared)
    {
        foreach (var folder in Directory.EnumerateDirectories(shared, Prefix + "*"))
        {
            var name = Path.GetFileName(folder)[Prefix.Length..];
            var dash = name.IndexOf('-');
            if (dash <= 0 || !int.TryParse(name[..dash], out var pid) || Running(pid)) continue;
            Remove(folder);
        }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void Remove(string folder)
    {
        try
        {
            // Tests make read-only and immutable files on purpose; what cannot go is left.
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
                try { File.SetAttributes(entry, FileAttributes.Normal); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
