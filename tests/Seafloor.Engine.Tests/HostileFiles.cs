using System.Diagnostics;
using System.Net.Sockets;

namespace Seafloor.Engine.Tests;

/// <summary>What an attacker, or an unlucky user, leaves in a data folder in place of a file.</summary>
public static class HostileFiles
{
    private static readonly List<Socket> Sockets = new();

    /// <summary>
    /// Puts a thing of the named kind at <paramref name="path"/>: "fifo", "folder", "socket",
    /// "device" or "device link". Nothing planted ever points outside the folder of
    /// <paramref name="path"/>.
    /// </summary>
    public static void Plant(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                Run("mkfifo", path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "socket":
                // Kept open: closing the socket would take its file away again.
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                BindSocket(socket, path);
                lock (Sockets) Sockets.Add(socket);
                break;
            case "device":
                // A device node of our own (the zero device's numbers: it reads for ever), made in
                // the test's folder, never a link to the machine's own: a build that wrote through
                // it would replace only this node.
                if (Run("mknod", path, "c", "1", "5") != 0) throw new InvalidOperationException($"mknod {path} failed: run device cases as root");
                break;
            case "device link":
                // A link to such a node of our own: following a link must be refused too.
                Plant("device", path + ".node");
                File.CreateSymbolicLink(path, path + ".node");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of hostile file");
        }
    }

    // A socket's address holds at most 107 bytes, and a temp folder deep enough (TMPDIR set to one
    // of a CI job's, say) passes that: the socket is then bound through this process's own handle
    // on its folder, whose name is short, into the very same folder.
    private static void BindSocket(Socket socket, string path)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(path) < 100 || !OperatingSystem.IsLinux())
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            return;
        }
        var folder = Open(Path.GetDirectoryName(path)!, PathOnly | CloseOnExec);
        if (folder < 0) throw new IOException($"the folder of {path} cannot be opened");
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint($"/proc/self/fd/{folder}/{Path.GetFileName(path)}"));
        }
        finally
        {
            _ = Close(folder);
        }
    }

    private const int PathOnly = 0x200000;
    private const int CloseOnExec = 0x80000;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>Whether device nodes can be made here: root with the right to make nodes (not so in every container).</summary>
    public static bool CanMakeDevices { get; } = ProbeDevices();

    private static bool ProbeDevices()
    {
        if (OperatingSystem.IsWindows()) return false;
        var folder = Path.Combine(Path.GetTempPath(), "seafloor-tests", "device-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var node = Path.Combine(folder, "zero");
            return Run("mknod", node, "c", "1", "5") == 0 && File.Exists(node);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static bool IsFifo(string path) =>
        File.Exists(path) && (File.GetAttributes(path) & FileAttributes.Directory) == 0 && Run("test", "-p", path) == 0;

    public static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
