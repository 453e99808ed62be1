using System.Diagnostics;

namespace Seafloor.Desktop.Tests.Reliability;

/// <summary>Ways to spoil a data folder from outside: pipes in files' places, a folder nobody may write, a full disk.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class HostileFolder
{
    public static void PlantFifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.Equal(0, Run("mkfifo", path));
    }

    public static bool IsFifo(string path) => Run("test", "-p", path) == 0;

    /// <summary>
    /// Makes a folder that nothing may be created in. Permission bits do not stop root, so as root
    /// the folder is made immutable instead. Returns what undoes it.
    /// </summary>
    public static Action MakeReadOnly(string folder)
    {
        if (Environment.UserName != "root")
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return () => File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Assert.True(Run("chattr", "+i", folder) == 0, $"chattr +i {folder} failed: the folder cannot be made read-only here");
        return () => Run("chattr", "-i", folder);
    }

    /// <summary>
    /// Mounts a tiny memory file system at <paramref name="folder"/> and fills it up, so that the
    /// next write of any size fails for want of space. Returns what unmounts it.
    /// </summary>
    public static Action MountFull(string folder)
    {
        Directory.CreateDirectory(folder);
        Assert.True(Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", folder) == 0, $"a small file system cannot be mounted at {folder} (the test needs root)");
        return () => Run("umount", "-l", folder);
    }

    public static void Fill(string folder)
    {
        using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        // Whatever the buffer still held is lost with the space; the file system is full.
        try { filler.Dispose(); } catch (IOException) { }
    }

    public static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
