/*
 * Plays five levels with the bot in one headless run, then starts a second run on the same data
 * folder and reads its JSON summary to check that progress carried over.
 */
using System.Text.Json;

namespace Seafloor.Desktop.Tests.Cli;

public sealed class SavedProgressTests
{
    [Fact]
    public void Five_levels_played_by_the_bot_are_saved_and_the_next_run_starts_at_the_sixth()
    {
        using var program = new ProgramRun();

        var (code, stdout, stderr) = program.Headless("--autoplay", "--levels", "5", "--seed", "1", "--max-seconds", "1800");

        Assert.True(code == 0, stderr);
        using (var summary = JsonDocument.Parse(stdout))
        {
            Assert.Equal(5, summary.RootElement.GetProperty("levelsCompleted").GetInt32());
            // Level indices start at 0, so completing indices 0 to 4 leaves the game at index 5.
            Assert.Equal(5, summary.RootElement.GetProperty("levelIndex").GetInt32());
        }

        // A plain run on the same folder loads the save and plays level index 5.
        (code, stdout, stderr) = program.Headless("--max-seconds", "2", "--seed", "2");

        Assert.True(code == 0, stderr);
        using var next = JsonDocument.Parse(stdout);
        // No option of this run names a level, so the 5 can only come from the folder.
        Assert.Equal(5, next.RootElement.GetProperty("levelIndex").GetInt32());
        Assert.Equal(0, next.RootElement.GetProperty("levelsLeft").GetInt32());
        Assert.True(next.RootElement.GetProperty("coins").GetInt32() >= 50);
    }
}
