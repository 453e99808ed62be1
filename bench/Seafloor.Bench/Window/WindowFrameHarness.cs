/*
 * Measures what the game's own frame costs beyond the drawing it causes. Run sets up the world and
 * window, then in each round times a batch of game frames, copies the scene just drawn into two
 * bare scenes and times the same number of frames of each through Time. The copy must follow the
 * game's frames, because the bare scenes draw only what they were last given. Sums gathered over
 * the rounds are divided by the frames really drawn and printed, next to the cost of an empty
 * frame. The exit code is 0 whatever the times are.
 */
using System.Diagnostics;
using System.Globalization;
using Seafloor.Bench.Showcase;
using Seafloor.Content.Art;
using Seafloor.Desktop.Window;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Bench.Window;

/// <summary>
/// Frame times of a full scene (the showcase: floor, 2,000 items, enemies, a swimmer, the
/// interface) in the game's window against a bare raylib program drawing what the game drew, in
/// one run and one window. The two take turns in short rounds, so a change in the machine's load
/// falls on both alike. Run under a virtual screen:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Seafloor.Bench -- window [--width W --height H --msaa --frames N --rounds R]
/// </summary>
public static class WindowFrameHarness
{
    public static int Run(string[] args)
    {
        // Takes the argument right after the name. A missing name, or a name that comes last with
        // no value, gives the fallback, while a value that is not a whole number makes int.Parse
        // throw.
        int Int(string name, int fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        var width = Int("--width", 1280);
        var height = Int("--height", 720);
        var frames = Int("--frames", 1000);
        var rounds = Math.Max(1, Int("--rounds", 20));
        var msaa = args.Contains("--msaa");
        // Whole division drops the remainder, so 1000 frames in 30 rounds are 33 each, 990 in all.
        // With fewer frames than rounds each round still draws one: 10 frames in 20 rounds become
        // 20.
        var perRound = Math.Max(1, frames / rounds);

        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-bench-window"), Seed = 1, WriteLogFile = false });
        GameArt.Register(world);
        ShowcaseScene.Load(world);
        // With vsync on, a frame would wait for the display, and the times would show that wait
        // instead of the work.
        var graphics = new Seafloor.Engine.Graphics.GraphicsSettings().WithPreset(Seafloor.Engine.Graphics.QualityPreset.High) with { Msaa = msaa, Vsync = false, FrameCap = 0 };
        using var window = new GameWindow(world, new WindowSettings(width, height, false), graphics, mute: true, offscreenSafe: true);
        // Declared after the window, so both bare scenes are disposed before it: using
        // declarations are released in reverse order.
        using var bare = new BareRaylibScene();
        using var whole = new BareRaylibScene();
        // Untimed frames first, so that compiling methods on their first call and other start-up
        // work stay out of the averages.
        for (var i = 0; i < 120; i++) window.Frame();

        double gameMs = 0, bareMs = 0, wholeMs = 0;
        var parts = default(FrameTimings);
        (int objects, int calls, long vertices) drawn = default;
        var gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        long allocated = 0;
        for (var round = 0; round < rounds; round++)
        {
            // Bytes are counted on this thread and only around the game's frames, so what the
            // copying and the bare scenes allocate is not charged to the game.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < perRound; i++)
            {
                window.Frame();
                // LastTimings covers one frame only, so it is added up after each; Over(total)
                // later turns the sum into an average.
                parts = parts.Plus(window.LastTimings);
            }
            gameMs += watch.Elapsed.TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Overwritten each round, so the report shows the piece, call and vertex counts of the
            // last game frame.
            drawn = window.Scene.LastFrame;

            // Read after the game's frames, so the bare scenes look from where the game's latest
            // frame left the camera. A main camera must exist by now.
            var camera = Camera.Main(world)!.SceneObject;
            var fov = Camera.Main(world)!.FieldOfView;
            // The same fog, lights and multisampled buffer as the game's scene.
            bare.Match(Camera.Main(world)!.FogDistance, window.Picture.Scale, msaa, window.Scene.LastLights);
            whole.Match(Camera.Main(world)!.FogDistance, window.Picture.Scale, msaa, window.Scene.LastLights);
            // Copied anew each round, since the game's frames may have moved the scene on. The
            // copying lies outside both stopwatches, so it counts for neither side.
            bare.CopyFrom(window.Scene, camera.Position, camera.Forward, camera.Up, fov, fullModels: false);
            whole.CopyFrom(window.Scene, camera.Position, camera.Forward, camera.Up, fov, fullModels: true);
            bareMs += Time(bare, perRound);
            wholeMs += Time(whole, perRound);
        }
        var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
        // Built from perRound, not from the frames asked for, because rounding can make the two
        // differ; every average below depends on it.
        var total = perRound * rounds;
        var game = gameMs / total;
        var baseline = bareMs / total;
        var wholeBaseline = wholeMs / total;
        var each = parts.Over(total);

        // The cost of a frame with nothing in it, in the same window: the part of the times above
        // that no saving in scene drawing can remove.
        var watchEmpty = Stopwatch.StartNew();
        for (var i = 0; i < 200; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib_cs.Raylib.EndDrawing();
        }
        var empty = watchEmpty.Elapsed.TotalMilliseconds / 200;

        Console.WriteLine($"window {width}x{height}{(msaa ? " MSAA 4x" : "")}, {total} frames each in {rounds} alternating rounds, LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(all)"}, load {LoadAverage()}");
        Console.WriteLine($"  drawn       : {drawn.objects} pieces, {drawn.calls} draw calls, {drawn.vertices / 1000}k vertices");
        Console.WriteLine($"  game window : {game:F2} ms/frame  {1000 / game:F0} fps   (engine {each.Engine:F2}, scene {each.Scene:F2}, ui {each.Ui:F2}, present {each.Present:F2})");
        Console.WriteLine($"  bare raylib : {baseline:F2} ms/frame  {1000 / baseline:F0} fps   (the same draws, one DrawMesh each: {bare.Count})");
        Console.WriteLine($"  bare, whole : {wholeBaseline:F2} ms/frame  {1000 / wholeBaseline:F0} fps   (the same objects as whole full-detail models: {whole.Count} draws)");
        Console.WriteLine($"  empty frame : {empty:F2} ms/frame (clear and present only)");
        // Above 1 the game is the slower one: 6 ms against 4 ms prints 1.50.
        Console.WriteLine($"  ratio game/bare: {game / baseline:F2}   game/bare-whole: {game / wholeBaseline:F2}");
        Console.WriteLine($"  garbage     : {allocated / (double)total:F1} bytes/frame, {gcs} collections over {total} frames");
        return 0;
    }

    /// <summary>
    /// Returns the milliseconds of the whole batch, not of one frame; Run adds up the batches and
    /// divides at the end.
    /// </summary>
    private static double Time(BareRaylibScene scene, int frames)
    {
        // Drawn once before the clock starts, so that any work only the first draw after a copy
        // has to do is not timed.
        scene.DrawFrame();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) scene.DrawFrame();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The first three fields of the file are the load over 1, 5 and 15 minutes. Where there is no
    /// such file, the read fails with a kind of IOException and the report says "unknown" instead
    /// of stopping.
    /// </summary>
    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
