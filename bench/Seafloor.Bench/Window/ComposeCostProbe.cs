/*
 * Compares the CPU time per frame of several ways to lay interface pixels over a scaled-up scene.
 * Run opens the window, builds its textures and shaders once, then takes the entries of Ways in
 * turn, redrawing the same small scene in each frame and adding the CPU time to that way's sum.
 * Blit and Quads are local functions sharing Run's resources, and Blit calls a GL function that
 * GlProc looks up. The window must be open before anything is loaded and is closed last.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Seafloor.Bench.Window;

/// <summary>
/// What it costs the process's CPU (the rasteriser's threads included) to put interface pixels
/// over a scene scaled up from half size, as the game does at auto, in a window with no scene at
/// all: the scaled-up blit alone, then with about 7 % of a 1280×720 window laid over it in a few
/// ways, in turns of 60 frames so the machine's load falls on all alike. Run under a virtual screen:
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet Seafloor.Bench.dll compose [ROUNDS]
/// </summary>
public static unsafe class ComposeCostProbe
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;

    // The scene and the picture in one pass: each pixel samples both and mixes them, nothing blended.
    private const string OnePass = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D picture;
        out vec4 finalColor;
        void main()
        {
            vec4 p = texture(picture, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y));
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * (1.0 - p.a) + p.rgb, 1.0);
        }
        """;

    // The least a textured quad can ask: one sample, nothing multiplied.
    private const string SampleOnly = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>
    /// The index is the way number that Run switches on: 5 and 6 have cases of their own, 0 to 4
    /// share the default one. An entry added or moved needs the drawing code changed to match.
    /// </summary>
    private static readonly string[] Ways =
    [
        "scaled-up blit alone",
        "+ cached picture, premultiplied quads (the game's way)",
        "+ the same, sampling only, nothing blended",
        "+ the same area of flat see-through rectangles",
        "+ the same pixels as 120 small squares, one a tile",
        "one pass: scene and picture mixed by a shader",
        "blit into a full-size colour-only buffer, quads, copy to the window",
    ];

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        const int w = 1280, h = 720;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "compose cost");
        var blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlProc("glBlitFramebuffer");
        var scene = Raylib.LoadRenderTexture(w / 2, h / 2);
        Raylib.SetTextureFilter(scene.Texture, TextureFilter.Bilinear);
        // Panels of the heads-up display's size and places: top corners and the joystick.
        Rectangle[] panels = [new(0, 0, 300, 70), new(1060, 0, 220, 70), new(100, 450, 180, 180)];
        var image = Raylib.GenImageColor(w, h, new Color(0, 0, 0, 0));
        // The colour is already multiplied by its alpha: roughly (30, 90, 130) times 230/255 gives
        // (27, 81, 117). Premultiplied blending and the one-pass shader add it as it stands;
        // outside the panels alpha is 0 and the scene shows unchanged.
        foreach (var p in panels) Raylib.ImageDrawRectangleRec(ref image, p, new Color(27, 81, 117, 230));
        var picture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        var area = panels.Sum(p => p.Width * p.Height);
        var squares = new List<Rectangle>();
        for (var ty = 0; ty < 12 && squares.Count < 120; ty++)
            for (var tx = 0; tx < 20 && squares.Count < 120; tx += 2) squares.Add(new Rectangle(tx * 64 + 24, ty * 64 + 24, 16, 16));
        var onePass = Raylib.LoadShaderFromMemory(null, OnePass);
        var pictureAt = Raylib.GetShaderLocation(onePass, "picture");
        var sampleOnly = Raylib.LoadShaderFromMemory(null, SampleOnly);
        var plainTexture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        var plainFbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(plainFbo, plainTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        // Put together by hand because LoadRenderTexture would attach a depth buffer too.
        // BeginTextureMode sets its viewport from the texture's width and height, so both must be
        // filled in.
        var plain = new RenderTexture2D { Id = plainFbo, Texture = new Texture2D { Id = plainTexture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };

        // Stretches fw×fh pixels of one framebuffer over w×h of another; id 0 is the window. It
        // acts on GL at once, outside raylib's batch, so drawing into the source must be flushed
        // first, which EndTextureMode does. Both bindings go back to 0 so that later drawing lands
        // in the window.
        void Blit(uint from, uint to, int fw, int fh, uint filter)
        {
            Rlgl.BindFramebuffer(GlReadFramebuffer, from);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
            blit(0, 0, fw, fh, 0, 0, w, h, 0x4000, filter);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        }
        void Quads(Shader? shader, bool blend)
        {
            if (shader is { } s) Raylib.BeginShaderMode(s);
            if (blend) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            else Rlgl.DisableColorBlend();
            foreach (var p in panels) Raylib.DrawTexturePro(picture, p, p, Vector2.Zero, 0, Color.White);
            if (blend) Raylib.EndBlendMode();
            else
            {
                // The quads wait in raylib's batch while the blend switch acts at once, so they
                // are drawn out before blending returns; otherwise they would be blended after
                // all.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
            if (shader is not null) Raylib.EndShaderMode();
        }

        var cpu = new double[Ways.Length];
        for (var r = 0; r < rounds * Ways.Length; r++)
        {
            var way = r % Ways.Length;
            var c0 = Environment.CpuUsage.TotalTime;
            for (var f = 0; f < 60; f++)
            {
                Raylib.BeginDrawing();
                Raylib.BeginTextureMode(scene);
                Raylib.DrawRectangleGradientV(0, 0, w / 2, h / 2, new Color(18, 92, 130, 255), new Color(9, 54, 71, 255));
                Raylib.EndTextureMode();
                switch (way)
                {
                    case 5:
                        Raylib.BeginShaderMode(onePass);
                        // raylib forgets extra texture bindings once a batch is drawn, so the
                        // picture is bound anew each frame, and after BeginShaderMode, which may
                        // itself flush.
                        Raylib.SetShaderValueTexture(onePass, pictureAt, picture);
                        // The negative source height turns the render texture upright, as GL keeps
                        // its bottom row first. Texture y is therefore 1 at the window's top,
                        // where the shader's 1 - y reads row 0 of the picture, loaded top row
                        // first.
                        Raylib.DrawTexturePro(scene.Texture, new Rectangle(0, 0, w / 2, -h / 2), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Color.White);
                        Raylib.EndShaderMode();
                        break;
                    case 6:
                        Blit(scene.Id, plainFbo, w / 2, h / 2, 0x2601);
                        Raylib.BeginTextureMode(plain);
                        Quads(null, blend: true);
                        Raylib.EndTextureMode();
                        Blit(plainFbo, 0, w, h, 0x2600);
                        break;
                    default:
                        // The blit covers the whole window, so no clear is needed. Way 0 meets
                        // none of the conditions below and stays the baseline.
                        Blit(scene.Id, 0, w / 2, h / 2, 0x2601);
                        if (way == 1) Quads(null, blend: true);
                        if (way == 2) Quads(sampleOnly, blend: false);
                        if (way == 3) foreach (var p in panels) Raylib.DrawRectangleRec(p, new Color(27, 81, 117, 230));
                        if (way == 4) foreach (var s in squares) Raylib.DrawRectangleRec(s, new Color(27, 81, 117, 230));
                        break;
                }
                Raylib.EndDrawing();
            }
            // Each turn adds its mean per frame: 300 ms of CPU over 60 frames adds 5. The report
            // then divides by rounds, as each way has one turn in each.
            cpu[way] += (Environment.CpuUsage.TotalTime - c0).TotalMilliseconds / 60;
        }
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        Console.WriteLine($"compose cost, {w}x{h}, scene at 50 %, {rounds} rounds of 60 frames each, load {load}; laid over: {area:F0} px ({100 * area / (w * h):F1} %), squares {squares.Count * 256} px");
        for (var i = 0; i < Ways.Length; i++)
            Console.WriteLine($"  {Ways[i],-70} {cpu[i] / rounds,7:F2} ms CPU a frame ({cpu[i] / rounds - cpu[0] / rounds:+0.00;-0.00} ms)");
        Raylib.UnloadShader(onePass);
        Raylib.UnloadShader(sampleOnly);
        Rlgl.UnloadFramebuffer(plainFbo);
        Raylib.UnloadTexture(picture);
        Raylib.UnloadRenderTexture(scene);
        Raylib.CloseWindow();
        return 0;
    }

    private static nint GlProc(string name)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var lib) || !NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var lookup))
            throw new InvalidOperationException("no libGL here");
        var find = (delegate* unmanaged<byte*, nint>)lookup;
        // The native lookup reads a C string, hence the closing zero byte; fixed keeps the array
        // from moving during the call.
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return find(p);
    }
}
