using Seafloor.Desktop.Tests.Cli;
using Seafloor.Services.Tests.RemoteConfig;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// A recording holds the remote tuning its run was answered with, and a replay plays on that
/// alone: it asks no server, whatever address its own machine or command line names.
/// </summary>
public sealed class RecordedTuningTests : IDisposable
{
    // The first levels differ from the built-in tuning (10 and 12 items of Pearl and Shell).
    private const string Tuning = """
        {"EatableItemsData": {"productsConsumables": [
            {"target": 3, "numberOfItemsSpawned": 30, "consumableProducts": ["Starfish"]},
            {"target": 4, "numberOfItemsSpawned": 31, "consumableProducts": ["Clam"]},
            {"target": 5, "numberOfItemsSpawned": 32, "consumableProducts": ["Starfish"]}]}}
        """;

    private readonly string _folder = ProgramRun.NewFolder();

    public RecordedTuningTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(ServerBehaviour.Good)]
    [InlineData(ServerBehaviour.ServerError)]
    public void A_run_recorded_against_a_tuning_server_replays_on_its_answers_and_asks_no_server(ServerBehaviour behaviour)
    {
        var recorded = Path.Combine(_folder, "recorded");
        var replayed = Path.Combine(_folder, "replayed");
        var file = Path.Combine(_folder, "run.replay");
        using (var server = new LoopbackConfigServer { Body = Tuning, Behaviour = behaviour })
        {
            var (code, _, err) = ProgramRun.Once("--headless", "--autoplay", "--levels", "3", "--max-seconds", "600", "--seed", "4",
                "--remote-config", server.Address.ToString(), "--data-dir", recorded, "--record", file);
            Assert.True(code == 0, err);
            Assert.NotEmpty(server.Requests);
        }
        Assert.Contains(behaviour == ServerBehaviour.Good ? "\nfetch updated " : "\nfetch failed ", File.ReadAllText(file));

        // The replaying machine names a server of its own, which must hear nothing.
        using var elsewhere = new LoopbackConfigServer { Body = "{}" };
        var (again, _, againErr) = ProgramRun.InProcessOfItsOwn(new Dictionary<string, string> { ["SEAFLOOR_REMOTE_CONFIG"] = elsewhere.Address.ToString() },
            "--replay", file, "--data-dir", replayed);

        Assert.True(again == 0, againErr);
        Assert.Empty(elsewhere.Requests);
        ReplayTests.SameRun(recorded, replayed);
    }

    [Fact]
    public void A_replay_given_a_tuning_address_is_refused_in_one_line()
    {
        var file = Path.Combine(_folder, "run.replay");
        Directory.CreateDirectory(_folder);
        File.WriteAllText(file, "seafloor replay 1\nstart\nframe 0.02\nquit\n");

        var (code, output, err) = ProgramRun.Once("--replay", file, "--remote-config", "http://127.0.0.1:9/", "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(2, code);
        Assert.Equal(string.Empty, output);
        Assert.Contains("leave out --remote-config", Assert.Single(err.TrimEnd().Split('\n')));
    }
}
