namespace Seafloor.Engine.Platform;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old content or the new:
/// the new bytes go to a file beside it, are flushed to disk, and are renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // One fixed name per target: a write cut short by a crash leaves at most this one file,
        // and the next write reuses it. Each target file has one writer at a time.
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Reads a file of at most <paramref name="maxBytes"/>; a longer file is refused without reading it whole.</summary>
    public static byte[] ReadBounded(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length > maxBytes)
            throw new InvalidDataException($"{Path.GetFileName(path)} is {stream.Length} bytes, more than the {maxBytes} allowed");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
