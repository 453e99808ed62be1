using System.Text.Json;
using Seafloor.Desktop.Cli;
using Seafloor.Engine.Core;
using Seafloor.Engine.Files;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Ui;
using Seafloor.Game.Bots;
using Seafloor.Game.Screens;
using Seafloor.Game.State;

namespace Seafloor.Desktop.Hosting;

/// <summary>
/// The random player headless: plays from its seed, quits and starts the game again now and
/// then, and checks the rules after every frame. A broken rule ends the run with the seed, the
/// frame and the rule, and leaves the run's replay behind.
/// </summary>
public static class MonkeyRunner
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var seed = options.Seed ?? Environment.TickCount;
        if (RunSetup.DataFolder(options, "monkey", $"{seed}-{Guid.NewGuid():N}", stderr) is not { } dataDir) return 1;
        options = options with { Seed = seed, DataDir = dataDir, Headless = true };
        Directory.CreateDirectory(dataDir);
        using var recorder = RunSetup.StartRecording(options, "headless", GameFolders.InOne(dataDir), stderr);
        if (recorder is null) return 1;
        var monkey = new MonkeyPlayer(seed);
        var events = new List<InputEvent>();
        var limit = options.MaxSeconds ?? double.PositiveInfinity;
        using var signals = new QuitSignals();
        double played = 0;
        long frames = 0;
        var starts = 0;
        StartState? carried = null;
        var done = false;
        while (!done)
        {
            starts++;
            using var world = GameBoot.CreateWorld(options, echoConsole: false, stderr);
            var rules = new PlayInvariants(world, RunSetup.ExpectedProblems(options)) { ExpectedStart = carried };
            HostScreens.Add(world);
            recorder.BeginSession(world);
            string? broken = null;
            var loop = new FrameLoop(world, FrameSeconds);
            loop.BeforeFrame = w =>
            {
                events.Clear();
                monkey.Decide(w, events);
                foreach (var e in events) w.Ui.Deliver(e);
            };
            loop.AfterFrame = w =>
            {
                RunRecorder.Settle(w);
                recorder.AfterFrame();
                frames++;
                if ((broken = rules.Check()) is not null || w.QuitRequested) loop.Stop();
                else if (signals.Requested || played + w.Time.Now >= limit) { done = true; loop.Stop(); }
                // Quits and starts the game again now and then, as a player does.
                else if (monkey.WantsRestart(w)) loop.Stop();
            };
            loop.Run(() => false);
            if (broken is not null)
            {
                // The replay holds the start that broke the rule, from the files it began with:
                // small enough to keep beside the fix as its test. --record keeps the whole run.
                var session = recorder.Recording.Sessions[^1].FrameCount;
                var only = recorder.CurrentStartOnly();
                world.Quit();
                recorder.EndSession();
                var path = Path.Combine(dataDir, $"monkey-{seed}.replay");
                only.Save(path);
                RunSetup.PruneReplays(dataDir);
                stderr.WriteLine($"seafloor: the monkey broke a rule: seed {seed}, frame {session} of start {starts} (frame {frames} of the run, {world.Time.Now:0.00} s of game time): {broken}");
                stderr.WriteLine($"seafloor: its replay is {path} (seafloor --replay {path})");
                return 1;
            }
            world.Quit();
            recorder.EndSession();
            played += world.Time.Now;
            carried = StartState.Of();
        }
        stdout.WriteLine(JsonSerializer.Serialize(new MonkeySummary(seed, frames, starts, Math.Round(played, 3),
            PlayInvariants.RuleCount, GameManager.Instance?.coins ?? carried?.Coins ?? 0, carried?.LevelIndex ?? 0), DesktopJson.Default.MonkeySummary));
        return 0;
    }
}
