namespace Seafloor.Engine.Files;

/// <summary>Another running copy of the game holds one of the game's folders.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, string called = "data folder")
        : base($"the {called} {folder} is in use by another copy of the game") => Folder = folder;

    public string Folder { get; }
}
