using System.Diagnostics;
using System.Globalization;
using Seafloor.Desktop.Cli;
using Seafloor.Desktop.Hosting;
using Seafloor.Desktop.Window;
using Seafloor.Engine.Core;
using Seafloor.Engine.Graphics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Bots;
using Seafloor.Game.Levels;
using Seafloor.Game.Settings;

namespace Seafloor.Bench.Window;

/// <summary>
/// Frame times of the real game in its window, the bot playing from the first level on, at a
/// quality preset: the median, the 1 % low (the 99th-percentile frame) and the worst frame.
/// With <c>--compare</c> the game's frames alternate in short rounds with a bare raylib program
/// redrawing, in the same window, what the game drew last (same meshes, camera, shader, fog and
/// multisampling), so a change in the machine's load falls on both alike. Run under a virtual screen:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet Seafloor.Bench.dll play --quality auto --msaa on --frame-cap 144 [--width W --height H --seconds S --compare [--pace-bare] --compare-pacing --guide-seen --trace FILE]
/// </summary>
public static class PlayFrameHarness
{
    public static int Run(string[] args)
    {
        string Arg(string name, string fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        var width = int.Parse(Arg("--width", "1280"), CultureInfo.InvariantCulture);
        var height = int.Parse(Arg("--height", "720"), CultureInfo.InvariantCulture);
        var seconds = double.Parse(Arg("--seconds", "15"), CultureInfo.InvariantCulture);
        var preset = GraphicsSettings.ParsePreset(Arg("--quality", "auto")) ?? throw new ArgumentException("--quality: low, medium, high or auto");
        var msaa = Arg("--msaa", "on") == "on";
        var cap = GraphicsSettings.ParseFrameCap(Arg("--frame-cap", "off")) ?? throw new ArgumentException("--frame-cap: 30, 60, 120, 144 or off");
        var compare = args.Contains("--compare");
        // The bare rounds held to the pace the game keeps (its frames sleep out the rest of theirs).
        var paceBare = args.Contains("--pace-bare");
        // Rounds of about two seconds with the even pace on and off in turn: the same frames' baseline.
        var comparePacing = args.Contains("--compare-pacing");
        // Rounds of 256 frames each: the interface from its cached picture, drawn in full, left out.
        var compareCache = args.Contains("--compare-cache");
        // A returning player: the first-run guide marked seen in this run's own preferences, so
        // its tips never come up (without it, level 1 is played with the guide's tip panel up).
        var guideSeen = args.Contains("--guide-seen");

        var folder = Path.Combine(Path.GetTempPath(), "seafloor-bench-play-" + Guid.NewGuid().ToString("N"));
        var options = new RunOptions { DataDir = folder, Seed = 3, Autoplay = true, Mute = true };
        Rehearsal.Run();
        // As the game's window does: the save and the preferences written behind the frames.
        var world = GameBoot.CreateWorld(options, echoConsole: false, writeFilesBehind: true, window: true);
        if (guideSeen) world.Services.Get<PlayerSettings>().GuideSeen = true;
        var graphics = new GraphicsSettings().WithPreset(preset) with { Msaa = msaa, Vsync = false, FrameCap = cap };
        var window = new GameWindow(world, new WindowSettings(width, height, false), graphics, mute: true, offscreenSafe: true);
        var bot = new AutoplayBot();
        window.BeforeFrame = bot.Step;
        window.ServiceScreensCloseThemselves = true;
        BareRaylibScene? bare = compare ? new BareRaylibScene() : null;
        try
        {
            // Through the title card into play, then the warm-up.
            var clock = Stopwatch.StartNew();
            while (Level.Instance is not { IsAlive: true } && clock.Elapsed.TotalSeconds < 30) window.Frame();
            // Five seconds of play first: auto finds its step and the pace forgets the first level's arrival.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 5) window.Frame();
            Console.WriteLine("  warm-up: measured from 5 s into play");

            var frames = new List<double>();
            var bareFrames = new List<double>();
            var levelsBefore = LevelManager.Instance?.LevelsLeft ?? 0;
            var changesBefore = window.AutoChanges;
            var load = LoadAverage();
            var run = Stopwatch.StartNew();
            var last = Stopwatch.GetTimestamp();
            var parts = default(FrameTimings);
            var each = new List<FrameTimings>();
            var paced = new List<double>();
            var unpaced = new List<double>();
            // In turns: the interface from its cached picture, drawn in full, left out.
            var sideFrames = new[] { new List<double>(), new List<double>(), new List<double>() };
            var sideParts = new FrameTimings[3];
            var sideCpu = new TimeSpan[3];
            var sideRounds = new int[3];
            var roundCpu = Environment.CpuUsage.TotalTime;
            var redrawsBefore = window.InterfaceRedraws;
            var gcBefore = GC.CollectionCount(0);
            long composed = 0;
            // CPU of the whole process (the driver's rasterising threads too) moves far less with
            // the machine's load than wall time: each side's is kept apart from the other's.
            var cpuStart = Environment.CpuUsage.TotalTime;
            var threadsStart = ThreadCpu.Now();
            (long Main, long Rasterisers, long Other) bareThreads = default, besideThreads = default;
            var cpuBesideGame = TimeSpan.Zero;
            var bareCpu = TimeSpan.Zero;
            while (run.Elapsed.TotalSeconds < seconds)
            {
                window.Frame();
                parts = parts.Plus(window.LastTimings);
                composed += window.InterfaceComposedArea;
                var now = Stopwatch.GetTimestamp();
                frames.Add((now - last) * 1000.0 / Stopwatch.Frequency);
                each.Add(window.LastTimings);
                if (comparePacing)
                {
                    (window.Graphics.EvenPace ? paced : unpaced).Add(frames[^1]);
                    // Switched without remembering it: a preferences write in the frame would count against one side.
                    if (frames.Count % 256 == 0) GraphicsOptions.Start(world, window.Graphics with { EvenPace = !window.Graphics.EvenPace });
                }
                if (compareCache)
                {
                    var side = (frames.Count - 1) / 256 % 3;
                    sideFrames[side].Add(frames[^1]);
                    sideParts[side] = sideParts[side].Plus(window.LastTimings);
                    if (frames.Count % 256 == 0)
                    {
                        var cpu = Environment.CpuUsage.TotalTime;
                        sideCpu[side] += cpu - roundCpu;
                        sideRounds[side]++;
                        roundCpu = cpu;
                        var next = (side + 1) % 3;
                        window.InterfaceCached = next == 0;
                        window.InterfaceHidden = next == 2;
                    }
                }
                last = now;
                if (bare is not null && frames.Count % 60 == 0)
                {
                    // A round of the bare program drawing the game's last frame, then back to the game.
                    var c0 = Environment.CpuUsage.TotalTime;
                    var t0 = ThreadCpu.Now();
                    var camera = Camera.Main(world)!;
                    bare.Match(camera.FogDistance, window.Picture.Scale, window.Picture.Msaa, window.Scene.LastLights);
                    bare.CopyFrom(window.Scene, camera.SceneObject.Position, camera.SceneObject.Forward, camera.SceneObject.Up, camera.FieldOfView, fullModels: false);
                    bare.DrawFrame();
                    var c1 = Environment.CpuUsage.TotalTime;
                    var t1 = ThreadCpu.Now();
                    var b = Stopwatch.GetTimestamp();
                    for (var i = 0; i < 60; i++)
                    {
                        bare.DrawFrame();
                        // Held to the game's pace, sleeping out the rest of each frame as the game does.
                        if (paceBare && window.PaceMs > 0)
                        {
                            var due = b + (long)(window.PaceMs * Stopwatch.Frequency / 1000);
                            var left = due - Stopwatch.GetTimestamp();
                            if (left > 0) Thread.Sleep(TimeSpan.FromTicks(left * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
                        }
                        var t = Stopwatch.GetTimestamp();
                        bareFrames.Add((t - b) * 1000.0 / Stopwatch.Frequency);
                        b = t;
                    }
                    var c2 = Environment.CpuUsage.TotalTime;
                    var t2 = ThreadCpu.Now();
                    bareThreads = (bareThreads.Main + t2.Main - t1.Main, bareThreads.Rasterisers + t2.Rasterisers - t1.Rasterisers, bareThreads.Other + t2.Other - t1.Other);
                    // The game's next frame would otherwise count the bare round's time.
                    window.Frame();
                    last = Stopwatch.GetTimestamp();
                    bareCpu += c2 - c1;
                    var beside = Environment.CpuUsage.TotalTime - c0;
                    var t3 = ThreadCpu.Now();
                    besideThreads = (besideThreads.Main + t3.Main - t0.Main, besideThreads.Rasterisers + t3.Rasterisers - t0.Rasterisers, besideThreads.Other + t3.Other - t0.Other);
                    cpuBesideGame += beside;
                    // The interface's rounds count only the game's own frames.
                    roundCpu += beside;
                }
            }
            if (Arg("--trace", "") is { Length: > 0 } trace)
                File.WriteAllLines(trace, frames.Select((f, i) => string.Create(CultureInfo.InvariantCulture,
                    $"{f:F3} {each[i].Input:F3} {each[i].Engine:F3} {each[i].Scene:F3} {each[i].Ui:F3} {each[i].Present:F3} {each[i].Wait:F3}")));
            var (scale, withMsaa) = window.Picture;
            var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "all";
            Console.WriteLine($"play {width}x{height}, {(guideSeen ? "guide seen before" : "first run, guide up")}, quality {GraphicsSettings.Name(preset)}, MSAA {(msaa ? "on" : "off")} requested, frame cap {(cap == 0 ? "off" : cap.ToString(CultureInfo.InvariantCulture))}, LP_NUM_THREADS={threads}, load {load} -> {LoadAverage()}");
            Console.WriteLine($"  game   : {Summary(frames)}; scene drawn at {scale} %{(withMsaa ? " MSAA 4x" : "")}, auto steps while measured {window.AutoChanges - changesBefore}, paced at {window.PaceMs:F2} ms, levels left {(LevelManager.Instance?.LevelsLeft ?? 0) - levelsBefore}");
            var mean = parts.Over(frames.Count);
            var drawn = window.Scene.LastFrame;
            Console.WriteLine($"  where  : {mean} ms a frame; last frame {drawn.objects} pieces, {drawn.calls} draws, {drawn.vertices / 1000}k vertices; gen0 collections {GC.CollectionCount(0) - gcBefore}");
            Console.WriteLine($"  worst 1 %: {Worst(frames, each)}");
            Console.WriteLine($"  interface: its cached picture laid over {composed / Math.Max(1, frames.Count)} pixels a frame ({100.0 * composed / Math.Max(1, frames.Count) / (width * height):F1} % of the window)");
            var longest = Enumerable.Range(0, frames.Count).OrderByDescending(i => frames[i]).Take(3)
                .Select(i => $"frame {i}: {frames[i]:F1} ms ({each[i]})");
            Console.WriteLine($"  longest: {string.Join("; ", longest)}");
            if (comparePacing)
            {
                Console.WriteLine($"  paced  : {Summary(paced)}");
                Console.WriteLine($"  unpaced: {Summary(unpaced)} (the cap alone, in turns with the above)");
            }
            if (compareCache)
            {
                string[] names = ["cached ", "in full", "none   "];
                for (var k = 0; k < 3; k++)
                    Console.WriteLine($"  interface {names[k]}: {Summary(sideFrames[k])}; {sideParts[k].Over(sideFrames[k].Count)} ms a frame; CPU {sideCpu[k].TotalMilliseconds / Math.Max(1, sideRounds[k] * 256):F2} ms a frame over {sideRounds[k]} rounds");
                Console.WriteLine($"  the cached picture was drawn {window.InterfaceRedraws - redrawsBefore} times");
            }
            if (bare is not null)
            {
                Console.WriteLine($"  bare   : {Summary(bareFrames)} (the game's last frame redrawn, {bare.Count} draws{(paceBare ? ", held to the game's pace" : "")})");
                Console.WriteLine($"  ratio game/bare (median frame): {Median(frames) / Median(bareFrames):F2}");
                var gameCpuMs = (Environment.CpuUsage.TotalTime - cpuStart - cpuBesideGame).TotalMilliseconds / Math.Max(1, frames.Count);
                var bareCpuMs = bareCpu.TotalMilliseconds / Math.Max(1, bareFrames.Count);
                var threadsEnd = ThreadCpu.Now();
                string Split(long main, long raster, long other, int n) => $"main {main * 10.0 / n:F2}, rasterisers {raster * 10.0 / n:F2}, other {other * 10.0 / n:F2}";
                Console.WriteLine($"  threads: game {Split(threadsEnd.Main - threadsStart.Main - besideThreads.Main, threadsEnd.Rasterisers - threadsStart.Rasterisers - besideThreads.Rasterisers, threadsEnd.Other - threadsStart.Other - besideThreads.Other, Math.Max(1, frames.Count))} ms a frame; bare {Split(bareThreads.Main, bareThreads.Rasterisers, bareThreads.Other, Math.Max(1, bareFrames.Count))}");
                Console.WriteLine($"  CPU    : game {gameCpuMs:F2} ms a frame, bare {bareCpuMs:F2} ms a frame (whole process, at the same render scale); ratio {gameCpuMs / bareCpuMs:F2}");
            }
            return 0;
        }
        finally
        {
            bare?.Dispose();
            window.Dispose();
            world.Quit();
            world.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }

    private static string Summary(List<double> frames)
    {
        var s = frames.OrderBy(x => x).ToList();
        var median = s[s.Count / 2];
        var low = s[(int)(s.Count * 0.99)];
        var over = s.Count(x => x > 2 * median);
        return $"{s.Count} frames, median {median:F2} ms ({1000 / median:F0} fps), 1 % low {low:F2} ms ({1000 / low:F0} fps, {median / low:F2}x median), worst {s[^1]:F1} ms, {over} over 2x the median";
    }

    // Where the slowest 1 % of frames went, beside the frames around the median.
    private static string Worst(List<double> frames, List<FrameTimings> each)
    {
        var order = Enumerable.Range(0, frames.Count).OrderBy(i => frames[i]).ToList();
        FrameTimings Mean(IEnumerable<int> picked)
        {
            var list = picked.ToList();
            var sum = default(FrameTimings);
            foreach (var i in list) sum = sum.Plus(each[i]);
            return sum.Over(list.Count);
        }
        var slow = Mean(order.Skip((int)(order.Count * 0.99)));
        var middle = Mean(order.Skip(order.Count * 45 / 100).Take(order.Count / 10));
        return $"{slow} ms (frames near the median: {middle})";
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }
}
