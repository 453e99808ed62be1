using Seafloor.Desktop.Tests.Cli;
using Seafloor.Desktop.Tests.Reliability;

namespace Seafloor.Desktop.Tests.Hosting;

/// <summary>
/// A --record file is written as the run goes, from the start files as the safe-file layer
/// reads them: a run killed at any moment leaves a replay of what it played up to its last save.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RecordingFileTests : IDisposable
{
    private static readonly TimeSpan Generous = TimeSpan.FromSeconds(60);
    private readonly string _folder = ProgramRun.NewFolder();

    public RecordingFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_pipe_in_a_start_files_place_is_left_out_of_the_recording_and_never_waited_on()
    {
        var data = Path.Combine(_folder, "data");
        HostileFolder.PlantFifo(Path.Combine(data, "preferences.json"));
        var file = Path.Combine(_folder, "run.replay");

        // Off the test's thread: a recorder stuck opening the pipe must fail the test, not hang it.
        var (code, _, err) = await Task.Run(() => ProgramRun.Once("--headless", "--autoplay", "--seed", "1", "--max-seconds", "2",
            "--data-dir", data, "--record", file)).WaitAsync(Generous);

        Assert.True(code == 0, err);
        Assert.DoesNotContain("\nfile preferences.json", File.ReadAllText(file));
        Assert.True(HostileFolder.IsFifo(Path.Combine(data, "preferences.json")), "the pipe was replaced");
    }

    [RootFact]
    public async Task A_link_to_a_device_in_a_start_files_place_is_left_out_of_the_recording_and_never_read()
    {
        // The device is a node of our own in the test's folder, never one of the machine's.
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(data);
        var node = Path.Combine(_folder, "endless");
        Assert.Equal(0, HostileFolder.Run("mknod", node, "c", "1", "5"));
        File.CreateSymbolicLink(Path.Combine(data, "PlayerData.save"), node);
        var file = Path.Combine(_folder, "run.replay");

        var (_, _, err) = await Task.Run(() => ProgramRun.Once("--headless", "--autoplay", "--seed", "1", "--max-seconds", "2",
            "--data-dir", data, "--record", file)).WaitAsync(Generous);

        Assert.True(File.Exists(file), err);
        Assert.DoesNotContain("\nfile PlayerData.save", File.ReadAllText(file));
    }

    [Fact]
    public void A_record_file_that_cannot_be_written_is_found_before_the_run()
    {
        var shut = Path.Combine(_folder, "shut");
        Directory.CreateDirectory(shut);
        var open = HostileFolder.MakeReadOnly(shut);
        try
        {
            var (code, output, err) = ProgramRun.Once("--headless", "--autoplay", "--seed", "1", "--max-seconds", "30",
                "--data-dir", Path.Combine(_folder, "data"), "--record", Path.Combine(shut, "run.replay"));

            Assert.Equal(1, code);
            Assert.Equal(string.Empty, output); // nothing was played
            Assert.Contains("--record " + Path.Combine(shut, "run.replay") + " cannot be written", Assert.Single(err.TrimEnd().Split('\n')));
        }
        finally
        {
            open();
        }
    }

    [Fact]
    public void A_run_killed_mid_play_leaves_a_replay_that_plays_to_its_last_save()
    {
        // The save is written within a frame and the recording handed to the disk after it: a kill
        // between the two leaves a save one level end ahead of the recording, and the replay (rightly)
        // plays only to the recording's last flush. A headless bot ends levels many times a second,
        // so a kill can fall there; such a kill is told by the recording being older than the save,
        // and the run is tried again.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var run = Path.Combine(_folder, $"attempt-{attempt}");
            var file = Path.Combine(run, "run.replay");
            var replayed = Path.Combine(run, "replayed");
            Directory.CreateDirectory(run);
            using var game = new GameProcess(Path.Combine(run, "recorded"), null,
                "--headless", "--autoplay", "--seed", "3", "--max-seconds", "100000", "--record", file);
            var save = Path.Combine(game.DataDir, "PlayerData.save");
            var started = DateTime.UtcNow;
            // Three seconds in, and past a level's end, so there is a save to reach.
            while (DateTime.UtcNow - started < TimeSpan.FromSeconds(3) || !File.Exists(save))
            {
                Assert.False(game.HasExited, "the run ended by itself");
                Assert.True(DateTime.UtcNow - started < Generous, "no level was finished within a minute");
                Thread.Sleep(50);
            }
            game.Signal(9);
            game.WaitForExit(Generous);
            if (File.GetLastWriteTimeUtc(file) < File.GetLastWriteTimeUtc(save)) continue;

            var (code, output, err) = ProgramRun.Once("--replay", file, "--data-dir", replayed);

            Assert.True(code == 0, err);
            Assert.Contains("\"frames\":", output);
            Assert.Equal(File.ReadAllBytes(save), File.ReadAllBytes(Path.Combine(replayed, "PlayerData.save")));
            return;
        }
        Assert.Fail("every kill fell between a save and the recording's next flush");
    }
}
