namespace Seafloor.Engine.Files;

/// <summary>
/// The game's folders as a world uses them: each one made; one that cannot be made or written
/// leaves its files in the data folder, as a single-folder install kept them (said in
/// <see cref="Notes"/>); a folder reached by two names (a link) is one folder. With the locks,
/// every distinct folder is locked, so two copies of the game never share any of them, and a
/// single-folder install's files are then moved to where they now belong.
/// </summary>
public sealed class FolderSet : IDisposable
{
    private readonly List<DataFolderLock> _locks = new();
    private readonly List<string> _notes = new();

    private FolderSet(DataFolder data)
    {
        Data = data;
        Config = Cache = State = data;
    }

    /// <summary>The save's folder; also where a single-folder install keeps everything.</summary>
    public DataFolder Data { get; }
    public DataFolder Config { get; private set; }
    public DataFolder Cache { get; private set; }
    public DataFolder State { get; private set; }

    /// <summary>What the player is told once at start: a folder standing in for another, files moved or left.</summary>
    public IReadOnlyList<string> Notes => _notes;

    public DataFolder this[FolderKind kind] => kind switch
    {
        FolderKind.Config => Config,
        FolderKind.Cache => Cache,
        FolderKind.State => State,
        _ => Data,
    };

    /// <summary>Each folder once, the data folder first.</summary>
    public IReadOnlyList<DataFolder> Distinct => new[] { Data, Config, Cache, State }.Distinct().ToList();

    /// <param name="takeLocks">Lock every folder and move a single-folder install's files (<paramref name="homes"/>) to theirs.</param>
    /// <param name="move">How the files move; a test's stops half way.</param>
    /// <exception cref="DataFolderInUseException">Another copy of the game holds one of the folders.</exception>
    public static FolderSet Open(GameFolders paths, bool takeLocks, IReadOnlyList<FileHome>? homes = null, FolderMove? move = null)
    {
        var set = new FolderSet(new DataFolder(paths.Data));
        try
        {
            set.OpenAll(paths, takeLocks, homes ?? [], move);
            return set;
        }
        catch
        {
            set.Dispose();
            throw;
        }
    }

    private void OpenAll(GameFolders paths, bool takeLocks, IReadOnlyList<FileHome> homes, FolderMove? move)
    {
        if (takeLocks) _locks.Add(Data.TakeLock());
        var split = false;
        foreach (var kind in new[] { FolderKind.Config, FolderKind.Cache, FolderKind.State })
        {
            var folder = Usable(kind, paths[kind]);
            if (folder != Data) split = true;
            if (folder != Data && takeLocks && Distinct.All(f => f != folder)) _locks.Add(folder.TakeLock());
            switch (kind)
            {
                case FolderKind.Config: Config = folder; break;
                case FolderKind.Cache: Cache = folder; break;
                default: State = folder; break;
            }
        }
        if (!takeLocks) return;
        // The locks prove no other copy is writing here: what a write killed half way left is rubbish.
        foreach (var folder in Distinct) folder.RemoveLeftoverTempFiles();
        if (!split || homes.Count == 0 || !Data.IsWritable) return;
        var lines = (move ?? new FolderMove(homes)).Run(Data.Path, kind => this[kind] == Data ? null : this[kind].Path);
        _notes.AddRange(lines);
        // A copy stopped half way by a kill left its temp file; the lock says this copy is alone.
        foreach (var folder in Distinct) folder.RemoveLeftoverTempFiles();
    }

    // The folder for KIND's files: its own, when it can be made and written; else the data folder.
    private DataFolder Usable(FolderKind kind, string path)
    {
        if (Path.GetFullPath(path) == Data.PathUnchecked) return Data;
        var folder = new DataFolder(path, GameFolders.Called(kind));
        try
        {
            _ = folder.Path;
        }
        catch (IOException e)
        {
            _notes.Add($"{e.Message}; {GameFolders.Holds(kind)} stay in {Data.PathUnchecked}");
            return Data;
        }
        if (!folder.IsWritable)
        {
            _notes.Add($"The {folder.Called} {folder.PathUnchecked} cannot be written; {GameFolders.Holds(kind)} stay in {Data.PathUnchecked}");
            return Data;
        }
        // Two names for one folder (a link to the data folder, or to another of these) is that folder.
        if (UnixFiles.Available && UnixFiles.IdentityOf(folder.PathUnchecked, out _) is { } identity)
            foreach (var known in Distinct)
                if (UnixFiles.IdentityOf(known.PathUnchecked, out _) == identity) return known;
        return folder;
    }

    public void Dispose()
    {
        foreach (var held in _locks) held.Dispose();
        _locks.Clear();
    }
}
