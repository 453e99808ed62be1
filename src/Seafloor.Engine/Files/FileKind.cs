namespace Seafloor.Engine.Files;

/// <summary>What a path names, as far as the game's files care.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    Pipe,
    Socket,
    Device,
    Other,
}
