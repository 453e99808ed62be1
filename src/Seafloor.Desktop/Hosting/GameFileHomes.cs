using Seafloor.Engine.Diagnostics;
using Seafloor.Engine.Files;
using Seafloor.Engine.Preferences;
using Seafloor.Services.Analytics;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Desktop.Hosting;

/// <summary>Which of the game's folders each of its files lives in; the save, and anything not named here, stays in the data folder.</summary>
public static class GameFileHomes
{
    public static IReadOnlyList<FileHome> All { get; } =
    [
        new(PreferenceStore.FileName, FolderKind.Config),
        new(RemoteConfigCacheFile.FileName, FolderKind.Cache),
        // The log with the older logs it rotated out.
        new(GameConsole.LogFileName + "*", FolderKind.State),
        // The store with its journal, its write-ahead log and the rows it set aside.
        new(AnalyticsStore.FileName + "*", FolderKind.State),
        new("monkey-*.replay", FolderKind.State),
        new("crash-*", FolderKind.State),
    ];

    /// <summary>The folder a file of this name lives in.</summary>
    public static FolderKind FolderOf(string name) => All.FirstOrDefault(h => h.Matches(name))?.Folder ?? FolderKind.Data;
}
