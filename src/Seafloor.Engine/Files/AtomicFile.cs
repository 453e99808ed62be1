namespace Seafloor.Engine.Files;

/// <summary>The older name of the atomic write and the bounded read; both are <see cref="SafeFile"/>'s.</summary>
public static class AtomicFile
{
    /// <inheritdoc cref="SafeFile.WriteAllBytes"/>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => SafeFile.WriteAllBytes(path, bytes);

    /// <inheritdoc cref="SafeFile.WriteAllText"/>
    public static void WriteAllText(string path, string text) => SafeFile.WriteAllText(path, text);

    /// <inheritdoc cref="SafeFile.ReadBounded"/>
    public static byte[] ReadBounded(string path, long maxBytes) => SafeFile.ReadBounded(path, maxBytes);
}
