using System.Diagnostics;
using System.Net.Sockets;

namespace Seafloor.Engine.Tests;

/// <summary>What an attacker, or an unlucky user, leaves in a data folder in place of a file.</summary>
public static class HostileFiles
{
    private static readonly List<Socket> Sockets = new();

    /// <summary>Puts a thing of the named kind at <paramref name="path"/>: "fifo", "folder", "socket" or "device".</summary>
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
                socket.Bind(new UnixDomainSocketEndPoint(path));
                lock (Sockets) Sockets.Add(socket);
                break;
            case "device":
                // A link to a device reads for ever and never ends; following it must be refused too.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of hostile file");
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
