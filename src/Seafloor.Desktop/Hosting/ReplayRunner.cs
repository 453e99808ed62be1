using System.Text.Json;
using Seafloor.Desktop.Cli;
using Seafloor.Engine.Core;
using Seafloor.Engine.Files;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Bots;
using Seafloor.Game.Screens;
using Seafloor.Services.RemoteConfig;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// Plays a recorded run again headless, with no other input: the same start files, seed and
/// options, each frame's recorded time, screen and events. The rules are checked after every
/// frame as the random player checks them, so a recorded fault shows again as the same broken rule.
/// </summary>
public static class ReplayRunner
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        using var signals = new QuitSignals();
        RunRecording recording;
        try
        {
            recording = RunRecording.Load(options.Replay!);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"seafloor: --replay {options.Replay}: {e.Message}");
            return 1;
        }
        if (RunSetup.DataFolder(options, "replay", "replay-" + Guid.NewGuid().ToString("N"), stderr) is not { } dataDir) return 1;
        if (Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any())
        {
            stderr.WriteLine($"seafloor: --replay needs an empty data folder; {dataDir} holds files");
            return CommandLine.UsageError;
        }
        Directory.CreateDirectory(dataDir);
        foreach (var (name, bytes) in recording.StartFiles) SafeFile.WriteAllBytes(Path.Combine(dataDir, name), bytes);
        var run = options with
        {
            Headless = true,
            DataDir = dataDir,
            Seed = recording.Seed,
            Ads = recording.Ads,
            Autoplay = recording.Autoplay,
            AdsCloseThemselves = recording.AdsCloseThemselves,
            // The recorded run's address, only named: every answer comes from the recording.
            RemoteConfig = recording.RemoteConfig,
        };
        if (recording.Version != GameVersion.Text)
        {
            // Played all the same: most runs of a nearby version go the same way, and a broken rule still shows.
            var by = recording.Version is { } v ? "version " + v : "a version that did not write its number";
            stderr.WriteLine($"seafloor: --replay {options.Replay}: recorded by {by}, this is {GameVersion.Text}; it may play differently");
        }
        // What the recorded tuning server answered, a failure too, is the run's to say again.
        var ads = RunSetup.ExpectedProblems(run);
        Func<string, bool> expected = recording.RemoteConfig is null ? ads : line => ads(line) || line.StartsWith("RemoteConfig: ", StringComparison.Ordinal);
        long frames = 0;
        double played = 0;
        StartState? carried = null;
        var start = 0;
        foreach (var session in recording.Sessions)
        {
            start++;
            using var world = GameBoot.CreateWorld(run, echoConsole: false, stderr, replayedTuning: true);
            var tuning = world.Services.Find<IRemoteConfigService>() as HttpRemoteConfigService;
            var rules = new PlayInvariants(world, expected) { ExpectedStart = carried };
            var pause = recording.HostScreens ? HostScreens.Add(world) : null;
            var bot = run.Autoplay ? new AutoplayBot() : null;
            // The window puts the service screens away for its bot, on the frames' own clock.
            var closer = run.Autoplay && recording.From == "window" ? new ServiceScreenCloser(closesAds: recording.AdsCloseThemselves) : null;
            var playback = new SessionPlayback(session, pause, bot, closer, tuning);
            string? broken = null;
            var loop = new FrameLoop(world, playback) { BeforeFrame = playback.BeforeFrame };
            loop.AfterFrame = w =>
            {
                playback.AfterFrame();
                RunRecorder.Settle(w);
                frames++;
                if ((broken = rules.Check()) is not null) loop.Stop();
                else if (signals.Requested) w.Quit();
            };
            loop.Run(() => playback.Finished(world));
            if (broken is not null)
            {
                world.Quit();
                stderr.WriteLine($"seafloor: the replay broke a rule at frame {frames} (start {start}, {world.Time.Now:0.00} s of game time): {broken}");
                return 1;
            }
            // A run cut short never quit: its replay leaves the files as the run left them.
            if (!session.Cut || world.QuitRequested) world.Quit();
            played += world.Time.Now;
            carried = StartState.Of();
            if (signals.Requested) break;
        }
        stdout.WriteLine(JsonSerializer.Serialize(new ReplaySummary(frames, recording.Sessions.Count, Math.Round(played, 3),
            carried?.Coins ?? 0, carried?.LevelIndex ?? 0, dataDir), DesktopJson.Default.ReplaySummary));
        return 0;
    }
}
