namespace Seafloor.Engine.Files;

/// <summary>
/// The steps of an atomic replace (<see cref="SafeFile.WriteAllBytes(string, ReadOnlySpan{byte}, IReplaceSteps)"/>),
/// in the order it takes them: the bytes into the temp file, the temp file onto the disk, the
/// rename over the file, the folder's entries onto the disk. <see cref="DiskReplaceSteps"/> does
/// them; a test can watch them or fail one.
/// </summary>
public interface IReplaceSteps
{
    void Write(FileStream temp, ReadOnlySpan<byte> bytes);

    void FlushToDisk(FileStream temp);

    void Rename(string temp, string target);

    void SyncFolder(string folder);
}
