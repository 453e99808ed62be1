using System.Runtime.Versioning;
using Seafloor.Desktop.Tests.Cli;
using Seafloor.Desktop.Tests.Hosting;

namespace Seafloor.Desktop.Tests.Reliability;

/// <summary>
/// The data folder moved aside while a copy plays, and a second copy started on a new folder of
/// the same name: the first copy's lock holds the moved folder, so both run, and the first must
/// never write its saves over the second's.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class MovedFolderTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _parent = ProgramRun.NewFolder();

    public void Dispose()
    {
        try { Directory.Delete(_parent, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_copy_whose_folder_was_moved_away_leaves_the_new_copys_saves_alone_and_says_so_once()
    {
        var folder = Path.Combine(_parent, "Seafloor");
        var aside = folder + ".aside";
        var save = Path.Combine(folder, "PlayerData.save");
        using var first = new GameProcess(folder, null, "--headless", "--autoplay", "--seed", "3", "--max-seconds", "1000000");
        WaitFor(() => File.Exists(save), first, "the first copy never saved");

        Directory.Move(folder, aside);
        Directory.CreateDirectory(folder);
        // Disposed last: it takes its folder with it.
        using var other = new GameProcess(folder, null, "--headless", "--autoplay", "--seed", "5", "--levels", "1");
        var second = other.WaitForExit(Patience);
        Assert.True(second.Code == 0, second.Err);
        var secondSave = File.ReadAllBytes(save);
        var secondPreferences = File.ReadAllBytes(Path.Combine(folder, "preferences.json"));

        // The first copy plays on and finishes more levels; its log went with its folder.
        var log = Path.Combine(aside, "seafloor.log");
        // (Between the move and the new folder it may find nothing there at all: then it says "deleted".)
        WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains(" while the game ran", StringComparison.Ordinal), first, "the first copy never said its folder had gone");
        first.Signal(GameProcess.SigTerm);
        var (_, _, err) = first.WaitForExit(Patience);

        Assert.Equal(secondSave, File.ReadAllBytes(save));
        Assert.Equal(secondPreferences, File.ReadAllBytes(Path.Combine(folder, "preferences.json")));
        Assert.Single(err.Split('\n'), l => l.Contains(" while the game ran", StringComparison.Ordinal));
    }

    private static void WaitFor(Func<bool> seen, GameProcess game, string otherwise)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!seen())
        {
            if (game.HasExited) throw new InvalidOperationException(otherwise + ": it ended");
            if (DateTime.UtcNow > deadline) throw new TimeoutException(otherwise);
            Thread.Sleep(20);
        }
    }
}
