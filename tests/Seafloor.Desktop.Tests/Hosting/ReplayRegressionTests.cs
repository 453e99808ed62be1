using Seafloor.Desktop.Tests.Cli;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// Runs the random player once broke a rule in, kept as replays: each must now replay with
/// every rule holding, and still reach the moment it was kept for.
/// </summary>
public sealed class ReplayRegressionTests
{
    public static TheoryData<string, string> Kept => new()
    {
        // A progress reset confirmed in the settings took the coins to nothing, which the coin rule
        // took for coins lost without a claim (seed 5, start 13 of the run).
        { "progress-reset.replay", "Progress was reset" },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void A_kept_replay_plays_through_with_every_rule_holding(string name, string reaches)
    {
        var folder = ProgramRun.NewFolder();
        try
        {
            var (code, output, err) = ProgramRun.Once("--replay", Path.Combine(AppContext.BaseDirectory, "Replays", name), "--data-dir", folder);
            Assert.True(code == 0, err);
            Assert.Contains("\"frames\":", output);
            Assert.Contains(File.ReadAllLines(Path.Combine(folder, "seafloor.log")), l => l.Contains(reaches, StringComparison.Ordinal));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
