/*
 * Plays one game from start to finish: the options yield an optional recorder, then a world, then
 * a frame loop that runs until RunLimits, fed by the options and the quit signals, says stop. The
 * bot, if asked for, acts before each frame and the recorder after it. The same RunLimits gives
 * the exit code, apart from the early 1 when recording cannot start.
 */
using System.Text.Json;
using Seafloor.Desktop.Cli;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Bots;
using Seafloor.Game.Levels;
using Seafloor.Game.State;

namespace Seafloor.Desktop.Hosting;

/// <summary>The game's frame loop without a window; prints a one-line JSON summary at the end.</summary>
public static class HeadlessRunner
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        using var signals = new QuitSignals();
        // A recorded run needs its seed written down, so it is chosen here rather than by the world.
        if (options.Record is not null) options = options with { Seed = options.Seed ?? Environment.TickCount };
        RunRecorder? recorder = null;
        if (options.Record is not null && (recorder = RunSetup.StartRecording(options, "headless", GameBoot.FoldersOf(options), stderr)) is null) return 1;
        using var recording = recorder;
        using var world = GameBoot.CreateWorld(options, echoConsole: false, stderr);
        using var crashes = new CrashReports(world, stderr);
        var loop = new FrameLoop(world);
        var bot = options.Autoplay ? new AutoplayBot() : null;
        if (bot is not null) loop.BeforeFrame = bot.Step;
        if (recorder is not null)
        {
            loop.AfterFrame = w =>
            {
                RunRecorder.Settle(w);
                recorder.AfterFrame();
            };
        }
        recorder?.BeginSession(world);
        var limits = new RunLimits(options, signals);
        loop.Run(() => limits.ShouldStop(world));
        // The world quits while the recorder's session is still open; EndSession comes only after
        // it.
        world.Quit();
        recorder?.EndSession();
        // Ends the recording before the summary is printed; the using above disposes it again on
        // return, so Dispose must bear a second call.
        recorder?.Dispose();
        // Without the bot LevelsCompleted is 0, whatever was played.
        var summary = new HeadlessSummary(
            LevelsCompleted: bot?.LevelsCompleted ?? 0,
            LevelsLeft: LevelManager.Instance?.LevelsLeft ?? 0,
            Coins: GameManager.Instance?.coins ?? 0,
            LevelIndex: LevelManager.Instance?.currentLevelNumber ?? 0,
            GameSeconds: Math.Round(world.Time.Now, 3));
        stdout.WriteLine(JsonSerializer.Serialize(summary, DesktopJson.Default.HeadlessSummary));
        return limits.ExitCode(stderr);
    }
}
