using System.Text.Json;
using Seafloor.Desktop.Cli;
using Seafloor.Engine.Core;
using Seafloor.Engine.Files;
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

    /// <summary>How many of the random player's replays, and of the folders its runs and replays played in, are kept: the newest.</summary>
    public const int KeptRuns = 10;

    /// <summary>Keeps the newest <see cref="KeptRuns"/> replays the random player left in <paramref name="folder"/>.</summary>
    public static void PruneReplays(string folder) => OldFiles.KeepNewest(folder, IsMonkeyReplay, KeptRuns);

    /// <summary>
    /// Whether <paramref name="name"/> is one the random player writes, "monkey-SEED.replay": a
    /// player's own "monkey-best.replay" kept beside them is not, and is never pruned.
    /// </summary>
    public static bool IsMonkeyReplay(string name)
    {
        const string head = "monkey-", tail = ".replay";
        if (!name.StartsWith(head, StringComparison.Ordinal) || !name.EndsWith(tail, StringComparison.Ordinal)) return false;
        var seed = name.AsSpan(head.Length, Math.Max(0, name.Length - head.Length - tail.Length));
        return int.TryParse(seed, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && seed.SequenceEqual(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A fresh folder for one run in <paramref name="place"/> (the private folder of the random
    /// player's or the replays' runs), the oldest beyond <see cref="KeptRuns"/> removed first,
    /// except any a run still going holds.
    /// </summary>
    public static string NewRunFolder(string place, string name)
    {
        OldFiles.KeepNewestFolders(place, n => n.Length > 33 && n[^33] == '-' && n[^32..].All(char.IsAsciiHexDigitLower), KeptRuns - 1, InUse);
        return Path.Combine(place, name);
    }

    private static bool InUse(string folder)
    {
        try
        {
            DataFolderLock.Take(folder).Dispose();
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        var seed = options.Seed ?? Environment.TickCount;
        string dataDir;
        try
        {
            // Without --data-dir, a fresh folder in a private one of ours: the temp folder is everyone's.
            dataDir = options.DataDir ?? NewRunFolder(PrivateFolder.Shared("seafloor-monkey"), $"{seed}-{Guid.NewGuid():N}");
        }
        catch (IOException e)
        {
            stderr.WriteLine($"seafloor: --monkey needs a data folder: {e.Message}; give one with --data-dir");
            return 1;
        }
        options = options with { Seed = seed, DataDir = dataDir, Headless = true };
        Directory.CreateDirectory(dataDir);
        using var recorder = new RunRecorder(RecordingFor(options, "headless"));
        recorder.TakeStartFiles(GameFolders.InOne(dataDir));
        if (!recorder.StartWriting(options.Record, stderr)) return 1;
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
            var rules = new PlayInvariants(world, ExpectedProblems(options)) { ExpectedStart = carried };
            HostScreens.Add(world);
            recorder.BeginSession(world);
            while (true)
            {
                events.Clear();
                monkey.Decide(world, events);
                foreach (var e in events) world.Ui.Deliver(e);
                world.RunFrame(FrameSeconds);
                RunRecorder.Settle(world);
                recorder.AfterFrame();
                frames++;
                if (rules.Check() is { } broken)
                {
                    // The replay holds the start that broke the rule, from the files it began with:
                    // small enough to keep beside the fix as its test. --record keeps the whole run.
                    var session = recorder.Recording.Sessions[^1].FrameCount;
                    var only = recorder.CurrentStartOnly();
                    world.Quit();
                    recorder.EndSession();
                    var path = Path.Combine(dataDir, $"monkey-{seed}.replay");
                    only.Save(path);
                    PruneReplays(dataDir);
                    stderr.WriteLine($"seafloor: the monkey broke a rule: seed {seed}, frame {session} of start {starts} (frame {frames} of the run, {world.Time.Now:0.00} s of game time): {broken}");
                    stderr.WriteLine($"seafloor: its replay is {path} (seafloor --replay {path})");
                    return 1;
                }
                if (world.QuitRequested) break;
                if (signals.Requested || played + world.Time.Now >= limit) { done = true; break; }
                if (monkey.WantsRestart(world)) break;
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

    public static RunRecording RecordingFor(RunOptions options, string from) => new()
    {
        Seed = options.Seed ?? 0,
        Ads = options.Ads,
        Autoplay = options.Autoplay,
        AdsCloseThemselves = GameBoot.AdsCloseThemselves(options),
        From = from,
        Monkey = options.Monkey ? options.Seed : null,
        HostScreens = from == "window" || options.Monkey,
        RemoteConfig = options.RemoteConfig,
    };

    /// <summary>Lines of warning or error level that a run with failing or empty ads asks for.</summary>
    public static Func<string, bool> ExpectedProblems(RunOptions options) => options.Ads switch
    {
        Services.Ads.AdsMode.NoFill => line => line.StartsWith("ERROR: Failed to load ad", StringComparison.Ordinal) || line.StartsWith("ERROR: No fill for ", StringComparison.Ordinal),
        Services.Ads.AdsMode.Fail or Services.Ads.AdsMode.Off => line => line.StartsWith("ERROR: Initialization Failed: ", StringComparison.Ordinal),
        _ => _ => false,
    };
}
