namespace Seafloor.Engine.Files;

/// <summary>Another running copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder)
        : base($"the data folder {folder} is in use by another copy of the game") => Folder = folder;

    public string Folder { get; }
}
