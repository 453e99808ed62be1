using Seafloor.Desktop.Tests.Cli;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// The game started on an install that kept everything in its data folder: its files go to the
/// folders the system expects, once, with their bytes, and the game plays on from them.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FolderSplitRunTests : IDisposable
{
    private readonly string _root = ProgramRun.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_single_folder_install_moves_to_the_split_folders_at_the_first_start_and_keeps_playing_from_them()
    {
        var data = Path.Combine(_root, "share", "Seafloor");
        // Today's layout, as the game itself leaves it, with a replay and a crash report beside.
        var (made, _, madeErr) = ProgramRun.Once("--headless", "--autoplay", "--levels", "1", "--seed", "4", "--data-dir", data);
        Assert.True(made == 0, madeErr);
        File.WriteAllText(Path.Combine(data, "monkey-9.replay"), "a replay");
        File.WriteAllText(Path.Combine(data, "crash-20270101-120000.txt"), "a crash report");
        var before = Directory.GetFiles(data).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        Assert.Contains("analytics.db", before.Keys);
        Assert.Contains("seafloor.log", before.Keys);
        Assert.Contains("PlayerData.save", before.Keys);
        Assert.Contains("preferences.json", before.Keys);
        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(home);
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Combine(_root, "share"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_root, "config"),
            // Not an absolute path: ignored, as if unset.
            ["XDG_CACHE_HOME"] = "relative/cache",
            ["XDG_STATE_HOME"] = Path.Combine(_root, "state"),
        };

        var (code, _, stderr) = ProgramRun.InProcessOfItsOwn(environment, "--headless", "--autoplay", "--levels", "1", "--seed", "4");

        Assert.True(code == 0, stderr);
        var state = Path.Combine(_root, "state", "seafloor");
        Assert.Contains($"seafloor: Moved 4 files from {data} to {state}, ", stderr);
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(["PlayerData.save"], Directory.GetFiles(data).Select(Path.GetFileName).Where(n => !n!.StartsWith('.')));
        // The preferences the game went on with are the moved ones: the same install, one start more.
        var id = System.Text.RegularExpressions.Regex.Match(System.Text.Encoding.UTF8.GetString(before["preferences.json"]), "\"AnalyticsInstallId\":\"[0-9a-f]+\"").Value;
        Assert.NotEmpty(id);
        Assert.Contains(id, File.ReadAllText(Path.Combine(_root, "config", "seafloor", "preferences.json")));
        Assert.Equal(before["monkey-9.replay"], File.ReadAllBytes(Path.Combine(state, "monkey-9.replay")));
        Assert.Equal(before["crash-20270101-120000.txt"], File.ReadAllBytes(Path.Combine(state, "crash-20270101-120000.txt")));
        // The log goes on from the old one; the store holds the rows of both runs.
        Assert.StartsWith(System.Text.Encoding.UTF8.GetString(before["seafloor.log"]), File.ReadAllText(Path.Combine(state, "seafloor.log")));
        Assert.True(new FileInfo(Path.Combine(state, "analytics.db")).Length >= before["analytics.db"].Length);
        Assert.True(Directory.Exists(Path.Combine(home, ".cache", "seafloor")));
        Assert.False(Directory.Exists(Path.Combine(_root, "relative")));
        Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "relative")));

        var (again, _, againErr) = ProgramRun.InProcessOfItsOwn(environment, "--headless", "--max-seconds", "1");
        Assert.True(again == 0, againErr);
        Assert.DoesNotContain("Moved", againErr);
    }
}
