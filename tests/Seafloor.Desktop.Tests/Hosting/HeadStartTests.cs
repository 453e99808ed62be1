using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;
using Seafloor.Game.Levels;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>What the window does ahead of the first level leaves nothing behind and changes nothing of the game.</summary>
public sealed class HeadStartTests
{
    [Fact]
    public void The_rehearsed_opening_leaves_no_folder_and_the_real_game_starts_fresh()
    {
        var before = Leftovers();
        // Through to the first level's end, claimed with the video: the save and the next level are met there first.
        Assert.True(Rehearsal.Run());
        Assert.Equal(before, Leftovers());

        // The real world then builds its own first level, with its own singletons and saves.
        using var game = new BootedGame(new RunOptions { Ads = Seafloor.Services.Ads.AdsMode.Off }) { Autoplay = false };
        Assert.True(game.Host.RunUntil(() => game.InGame, 200));
        Assert.Same(game.World, Level.Instance!.World);
        Assert.Same(game.World, LevelManager.Instance!.World);
        Assert.Equal(0, LevelManager.Instance.currentLevelNumber);
        Assert.Empty(game.Exceptions());
    }

    private static string[] Leftovers() =>
        Directory.GetDirectories(Path.GetTempPath(), "seafloor-rehearsal-" + Environment.ProcessId + "-*");
}
