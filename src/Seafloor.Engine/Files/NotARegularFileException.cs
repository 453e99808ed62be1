namespace Seafloor.Engine.Files;

/// <summary>A path the game reads or writes names a pipe, a device, a folder or a socket rather than a file.</summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException(string path, FileKind kind)
        : base($"{System.IO.Path.GetFileName(path)} is {Describe(kind)}, not a regular file; it is left alone")
    {
        Path = path;
        Kind = kind;
    }

    public string Path { get; }
    public FileKind Kind { get; }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Pipe => "a named pipe",
        FileKind.Socket => "a socket",
        FileKind.Device => "a device",
        FileKind.Folder => "a folder",
        FileKind.Link => "a link",
        _ => "not a plain file",
    };
}
