/*
 * Checks the clean-up of the random player's recordings: which file names count as its own, and
 * that pruning removes only the oldest of those. The second test uses the name check of the first
 * to pick out the survivors.
 */
using Seafloor.Desktop.Hosting;

namespace Seafloor.Desktop.Tests.Hosting;

public sealed class MonkeyReplayPruneTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("seafloor-monkey-prune-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The middle part must be an int written the way the program writes it: -7 passes, while +42
    /// and 042 are numbers in another spelling and 99999999999 does not fit.
    /// </summary>
    [Theory]
    [InlineData("monkey-42.replay", true)]
    [InlineData("monkey--7.replay", true)]
    [InlineData("monkey-0.replay", true)]
    [InlineData("monkey-best.replay", false)]
    [InlineData("monkey-42-crash.replay", false)]
    [InlineData("monkey-.replay", false)]
    [InlineData("monkey-+42.replay", false)]
    [InlineData("monkey-042.replay", false)]
    [InlineData("monkey-99999999999.replay", false)]
    [InlineData("monkey-42.replay.bak", false)]
    public void Only_the_names_the_random_player_writes_are_its_replays(string name, bool ours) =>
        Assert.Equal(ours, RunSetup.IsMonkeyReplay(name));

    [Fact]
    public void Pruning_keeps_the_newest_runs_and_leaves_a_players_own_replays_alone()
    {
        // Taken once, so the ages are exact minutes apart.
        var now = DateTime.UtcNow;
        string Make(string name, int minutesAgo)
        {
            var path = Path.Combine(_folder, name);
            File.WriteAllText(path, name);
            File.SetLastWriteTimeUtc(path, now.AddMinutes(-minutesAgo));
            return path;
        }
        // The player's keepsakes are the oldest: a prune by the prefix alone took them first.
        var mine = new[] { Make("monkey-best.replay", 1000), Make("monkey-42-crash.replay", 999) };
        // Number 0 is the newest, so the three highest numbers are the ones to go.
        for (var i = 0; i < RunSetup.KeptRuns + 3; i++) Make($"monkey-{i}.replay", minutesAgo: i);

        RunSetup.PruneReplays(_folder);

        foreach (var path in mine) Assert.True(File.Exists(path), $"{Path.GetFileName(path)} was removed");
        var runs = Directory.GetFiles(_folder).Select(Path.GetFileName).Where(n => RunSetup.IsMonkeyReplay(n!)).Order(StringComparer.Ordinal).ToList();
        // Both sides are sorted as text, where monkey-10 comes before monkey-2.
        Assert.Equal(Enumerable.Range(0, RunSetup.KeptRuns).Select(i => $"monkey-{i}.replay").Order(StringComparer.Ordinal), runs);
    }
}
