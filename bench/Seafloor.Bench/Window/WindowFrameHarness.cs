using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Seafloor.Content.Art;
using Seafloor.Desktop.Rendering;
using Seafloor.Desktop.Showcase;
using Seafloor.Desktop.Window;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Bench.Window;

/// <summary>
/// Frame times of a full scene (the showcase: floor, 2,000 items, enemies, a swimmer, the
/// interface) in the game's window against the bare raylib program drawing the objects the game
/// drew, in one run and one window. Run under a virtual screen:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Seafloor.Bench -- window [--width W --height H --msaa --frames N]
/// </summary>
public static class WindowFrameHarness
{
    public static int Run(string[] args)
    {
        int Int(string name, int fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        var width = Int("--width", 1280);
        var height = Int("--height", 720);
        var frames = Int("--frames", 300);
        var msaa = args.Contains("--msaa");

        using var world = new World(new WorldOptions { DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-bench-window"), Seed = 1, WriteLogFile = false });
        GameArt.Register(world);
        ShowcaseScene.Load(world);
        using var window = new GameWindow(world, new WindowSettings(width, height, false), mute: true, offscreenSafe: true, vsync: false, msaa: msaa);
        for (var i = 0; i < 60; i++) window.Frame();
        var game = Measure(frames, () => window.Frame());
        var drawn = window.Scene.LastFrame;

        var camera = Camera.Main(world)!;
        var eye = camera.SceneObject.Position;
        var visible = new List<(string, Matrix4x4, Vector4)>();
        var near = world.Meshes.Visible.Where(r => r is { IsLive: true })
            .Select(r => r!)
            .Select(r => (r.Mesh, r.SceneObject.WorldMatrix, r.Material.Color))
            .Where(x => GameArt.AllModels.ContainsKey(x.Mesh))
            .OrderBy(x => GameArt.AllModels[x.Mesh].BoundsRadius > 25 ? -1 : Vector3.Distance(x.WorldMatrix.Translation, eye))
            .Take(drawn.objects)
            .Where(x => Environment.GetEnvironmentVariable("BARE_ONLY") switch
            {
                "tiles" => GameArt.FloorTiles.Contains(x.Mesh),
                "items" => !GameArt.FloorTiles.Contains(x.Mesh),
                _ => true,
            });
        visible.AddRange(near);
        using var bare = new BareRaylibScene(visible, eye, eye + camera.SceneObject.Forward, camera.FieldOfView);
        for (var i = 0; i < 30; i++) bare.DrawFrame();
        var baseline = Measure(frames, bare.DrawFrame);
        var empty = Measure(frames, () =>
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib_cs.Raylib.EndDrawing();
        });

        Console.WriteLine($"window {width}x{height}{(msaa ? " MSAA 4x" : "")}, {frames} frames, {drawn.objects} objects drawn ({drawn.calls} draw calls, {drawn.vertices / 1000}k vertices)");
        Console.WriteLine($"  game window : {game:F2} ms/frame  {1000 / game:F0} fps");
        Console.WriteLine($"  bare raylib : {baseline:F2} ms/frame  {1000 / baseline:F0} fps  ({bare.Count} objects)");
        Console.WriteLine($"  empty frame : {empty:F2} ms/frame (clear and present only)");
        Console.WriteLine($"  ratio game/bare: {game / baseline:F2}");
        return 0;
    }

    private static double Measure(int frames, Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return watch.Elapsed.TotalMilliseconds / frames;
    }
}
