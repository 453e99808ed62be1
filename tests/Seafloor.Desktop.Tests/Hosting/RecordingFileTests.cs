using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;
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
        // The recording reaches the disk before every save does, so its replay reaches every save
        // the run left. A replay plays a step whole, though: a kill inside the writes of one step
        // (a panel's press saves the coins, then the statistics, then the next level) leaves a
        // save partway through it, and the file says so by ending on that step ("next"); a kill
        // in the middle of a write leaves the save as it was and the write's temporary file. Such
        // a kill is tried again; any other must replay to the very save on disk.
        for (var attempt = 0; attempt < 6; attempt++)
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

            var (code, output, err) = ProgramRun.Once("--replay", file, "--data-dir", replayed);

            Assert.True(code == 0, err);
            Assert.Contains("\"frames\":", output);
            var same = File.ReadAllBytes(save).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(replayed, "PlayerData.save")));
            // A write cut short leaves its temporary file beside the one it was to replace.
            var inWrite = Directory.EnumerateFiles(game.DataDir, ".*.tmp").Any();
            if (!same && (inWrite || File.ReadLines(file).LastOrDefault(l => !l.StartsWith("  ", StringComparison.Ordinal)) == "next")) continue;
            Assert.True(same, "the replay does not reach the save the killed run left");
            return;
        }
        Assert.Fail("every kill fell inside a step's writes");
    }

    [Fact]
    public void The_recording_on_disk_as_each_save_is_written_replays_to_that_save()
    {
        var file = Path.Combine(_folder, "run.replay");
        var options = new RunOptions { Headless = true, Autoplay = true, Seed = 3, Record = file };
        using var recorder = new RunRecorder(RunSetup.RecordingFor(options, "headless"));
        Assert.True(recorder.StartWriting(file, TextWriter.Null));
        using var game = new BootedGame(options, Path.Combine(_folder, "data"));
        var save = Path.Combine(game.Folder, "PlayerData.save");
        recorder.BeginSession(game.World);
        // A save is asked for in the middle of a frame (a level's end) or between frames (the bot
        // presses a panel's button, and the press may save twice: the coins, then the next level).
        // A kill once the frame or the bot's step is done leaves the recording as it is on disk then.
        long framesDone = 0;
        string? inFrame = null, between = null, asked = null;
        void Done()
        {
            if (asked is null) return;
            File.Copy(save, asked + ".save");
            if (asked.EndsWith("in-frame.replay", StringComparison.Ordinal)) inFrame = asked; else between = asked;
            asked = null;
        }
        game.World.Files.Writing += path =>
        {
            if (Path.GetFileName(path) != "PlayerData.save") return;
            var during = game.World.Time.FrameCount != framesDone;
            if ((during ? inFrame : between) is not null) return;
            asked = Path.Combine(_folder, during ? "in-frame.replay" : "between.replay");
            File.Copy(file, asked, overwrite: true);
        };
        game.EachFrame = Done;
        for (var frame = 0; frame < 20_000 && (inFrame is null || between is null); frame++)
        {
            game.Host.RunFrame();
            RunRecorder.Settle(game.World);
            recorder.AfterFrame();
            framesDone = game.World.Time.FrameCount;
            Done();
        }
        recorder.EndSession();

        Assert.True(inFrame is not null && between is not null, "the bot saved both in a frame and between frames");
        foreach (var cut in new[] { inFrame!, between! })
        {
            var replayed = cut + ".data";
            var (code, _, err) = ProgramRun.Once("--replay", cut, "--data-dir", replayed);
            Assert.True(code == 0, err);
            Assert.True(File.ReadAllBytes(cut + ".save").AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(replayed, "PlayerData.save"))),
                $"{Path.GetFileName(cut)} does not replay to its save");
        }
    }
}
