using Seafloor.Engine.Files;
using Seafloor.Services.Analytics;

namespace Seafloor.Tools.Cli;

/// <summary>Where the game's analytics store is: in the folder given, else in the player's state folder.</summary>
public static class StoreLocation
{
    public static string Of(string? dataDir) => Of(dataDir, GameFolders.ForUser());

    /// <summary>
    /// The store in <paramref name="dataDir"/> when given; else in the state folder of
    /// <paramref name="folders"/>, or in the data folder while a game not started since the
    /// folders split still keeps it there.
    /// </summary>
    public static string Of(string? dataDir, GameFolders folders)
    {
        if (dataDir is not null) return Path.Combine(Path.GetFullPath(dataDir), AnalyticsStore.FileName);
        var state = Path.Combine(folders.State, AnalyticsStore.FileName);
        var old = Path.Combine(folders.Data, AnalyticsStore.FileName);
        return SafeFile.KindOf(state) == FileKind.Missing && SafeFile.KindOf(old) != FileKind.Missing ? old : state;
    }
}
