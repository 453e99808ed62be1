using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Window;
using Seafloor.Engine.Graphics;
using Seafloor.Game.Bots;

namespace Seafloor.Desktop.Hosting;

/// <summary>The game in a window, until it quits, the window closes, or a screenshot has been taken.</summary>
public static class WindowRunner
{
    public static int Run(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        // The window's letters and icon are drawn on a worker while the world is built and the window opens.
        using var headStart = WindowHeadStart.Begin();
        using var signals = new QuitSignals();
        Rehearsal.Run();
        RunRecorder? recorder = null;
        if (options.Monkey || options.Record is not null)
        {
            // Written down, the run needs its seed and the files it starts from.
            options = options with { Seed = options.Seed ?? Environment.TickCount };
            if ((recorder = RunSetup.StartRecording(options, "window", GameBoot.FoldersOf(options), stderr)) is null) return 1;
        }
        using var recording = recorder;
        // A level's end writes the save and the preferences: behind the frames, so a busy disk is no hitch.
        using var world = GameBoot.CreateWorld(options, echoConsole: false, stderr, writeFilesBehind: true, window: true);
        using var crashes = new CrashReports(world, stderr);
        var settings = WindowSettings.Load(world.Preferences).With(options.Width, options.Height, options.Fullscreen);
        var graphics = options.ApplyTo(GraphicsSettings.Load(world.Preferences));
        FrameLog? frameLog = null;
        if (options.FrameLog is { } logPath && (frameLog = FrameLog.Open(logPath, out var logProblem)) is null)
        {
            stderr.WriteLine($"seafloor: {logProblem}");
            return 1;
        }
        GameWindow window;
        try
        {
            window = new GameWindow(world, settings, graphics, options.Mute, offscreenSafe: options.Screenshot is not null, frameLog, stderr, headStart);
        }
        catch (InvalidOperationException e)
        {
            frameLog?.Dispose();
            stderr.WriteLine($"seafloor: {e.Message}; run with --headless to play without one");
            return 1;
        }
        catch (DllNotFoundException)
        {
            // A damaged install: the library the window is drawn with is not beside the game.
            frameLog?.Dispose();
            stderr.WriteLine($"seafloor: {GameWindow.NoLibrary}; run with --headless to play without one");
            return 1;
        }
        if (options.FirstFrameLine)
            window.FirstFrameShown = () =>
            {
                stdout.WriteLine(WindowOptions.FirstFrameLine);
                stdout.Flush();
            };
        var code = 0;
        var bot = options.Autoplay ? new AutoplayBot() : null;
        if (bot is not null) window.BeforeFrame = bot.Step;
        window.ServiceScreensCloseThemselves = bot is not null;
        var monkey = options.Monkey ? new WindowMonkey(world, window, options) : null;
        if (recorder is not null)
        {
            window.KeepPlayingWithoutFocus = true;
            recorder.BeginSession(world);
        }
        using (window)
        {
            var limits = new RunLimits(options, signals);
            var loop = window.Loop;
            // The frame whose game time reaches the moment asked for is the one pictured.
            void ArmScreenshot()
            {
                if (options.Screenshot is null || world.Time.Now + 1e-9 < options.ScreenshotAt) return;
                window.AfterDraw = () =>
                {
                    if (!window.SaveScreenshot(options.Screenshot!))
                    {
                        stderr.WriteLine($"seafloor: the screenshot could not be written to {options.Screenshot}");
                        code = 1;
                    }
                    world.Quit();
                };
            }
            ArmScreenshot();
            loop.AfterFrame += w =>
            {
                if (recorder is not null)
                {
                    RunRecorder.Settle(w);
                    recorder.AfterFrame();
                    if (monkey?.Broken() is { } broken)
                    {
                        w.Quit();
                        code = monkey.Report(recorder, broken, stderr);
                        loop.Stop();
                        return;
                    }
                }
                ArmScreenshot();
            };
            try
            {
                loop.Run(() => limits.ShouldStop(world) || window.CloseRequested);
            }
            catch (GraphicsDriverException e)
            {
                // The scene's shaders are compiled when it first draws in 3D: a driver that
                // refuses them ends the run as one that cannot open the window does.
                stderr.WriteLine($"seafloor: {e.Message}; run with --headless to play without one");
                code = 1;
            }
            // Read before the quit, while the game still holds its coins and level.
            var summary = code == 0 && recorder is not null ? monkey?.Summary(recorder) : null;
            world.Quit();
            recorder?.EndSession();
            recorder?.Dispose();
            if (code != 0) return code;
            if (code == 0 && options.Screenshot is null) code = limits.ExitCode(stderr);
            if (code == 0 && summary is not null) stdout.WriteLine(summary);
        }
        if (frameLog?.Problem is { } problem)
        {
            stderr.WriteLine($"seafloor: {problem}");
            if (code == 0) code = 1;
        }
        return code;
    }
}
