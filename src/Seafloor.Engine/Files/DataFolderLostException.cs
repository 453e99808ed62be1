namespace Seafloor.Engine.Files;

/// <summary>
/// The data folder this copy of the game locked is no longer at its path: deleted, or moved away
/// (and perhaps another copy runs in a new folder of that name). Nothing more is written there.
/// </summary>
public sealed class DataFolderLostException : IOException
{
    public DataFolderLostException(string folder, bool deleted)
        : base(deleted
            ? $"The data folder {folder} was deleted while the game ran: progress and preferences are not being kept; play goes on"
            : $"The data folder {folder} was moved away while the game ran: progress and preferences are no longer saved, so nothing is written over a folder of that name made since; play goes on")
    {
        Folder = folder;
        Deleted = deleted;
    }

    public string Folder { get; }

    /// <summary>True when nothing is at the path any more; false when something else is there now.</summary>
    public bool Deleted { get; }
}
