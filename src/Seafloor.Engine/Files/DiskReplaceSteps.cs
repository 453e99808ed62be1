namespace Seafloor.Engine.Files;

/// <summary>The steps of an atomic replace as the disk takes them. Holds nothing: any copy does the same.</summary>
public sealed class DiskReplaceSteps : IReplaceSteps
{
    public void Write(FileStream temp, ReadOnlySpan<byte> bytes) => temp.Write(bytes);

    public void FlushToDisk(FileStream temp) => temp.Flush(flushToDisk: true);

    public void Rename(string temp, string target) => File.Move(temp, target, overwrite: true);

    public void SyncFolder(string folder) => SafeFile.SyncFolder(folder);
}
