/*
 * Wraps DiskReplaceSteps so that a test can see the order of a replace and interrupt it. Each call
 * does the real disk work and adds a line to Steps; when the step's name equals failAt, Note
 * throws an IOException after recording it.
 */
using Seafloor.Engine.Files;

namespace Seafloor.Engine.Tests.Files;

/// <summary>
/// The disk's replace steps, each noted with what the disk holds at that moment, and one of
/// them failing when asked.
/// </summary>
internal sealed class WatchedReplace(string target, string? failAt = null) : IReplaceSteps
{
    private readonly DiskReplaceSteps _disk = new();

    public List<string> Steps { get; } = new();

    private void Note(string step, string detail)
    {
        Steps.Add($"{step}: {detail}");
        if (step == failAt) throw new IOException($"the disk failed at {step}");
    }

    private string Holds => File.Exists(target) ? $"the file holds \"{File.ReadAllText(target)}\"" : "no file";

    public void Write(FileStream temp, ReadOnlySpan<byte> bytes)
    {
        var count = bytes.Length;
        _disk.Write(temp, bytes);
        // Noted after the real write, unlike the other steps, which are noted before theirs; a
        // failure here therefore leaves the bytes already in the temp file.
        Note("write", $"{count} bytes, {Holds}");
    }

    public void FlushToDisk(FileStream temp)
    {
        Note("flush", Holds);
        _disk.FlushToDisk(temp);
    }

    public void Rename(string temp, string to)
    {
        Note("rename", $"temp holds \"{File.ReadAllText(temp)}\", {Holds}");
        _disk.Rename(temp, to);
    }

    public void SyncFolder(string folder)
    {
        Note("sync folder", Holds);
        _disk.SyncFolder(folder);
    }
}
