using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Settings;
using EngineCamera = Seafloor.Engine.Rendering.Camera;
using EngineMaterial = Seafloor.Engine.Rendering.Material;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Draws the world's live mesh renderers from its main camera: each model uploaded once, only
/// what lies in the view and the near field, runs of the same model and look drawn instanced,
/// see-through models last and back to front. Nothing here allocates once the scene has warmed up.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Most small objects drawn in one frame; the nearest win. Big ones (floor tiles) always count.</summary>
    public const int NearFieldLimit = 300;
    /// <summary>A small model whose on-screen radius is below this many pixels is drawn from its coarse copy.</summary>
    public const float CoarseBelowPixels = 11f;
    // Below this many copies of one model and look, separate draws cost less than an instanced one here.
    private const int InstancingThreshold = 8;

    private readonly World _world;
    private readonly TextureCache _textures;
    private readonly Dictionary<MeshData, GpuModel> _gpu = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Vector4, string?, float), int> _materialIds = new();
    // Compiled when first needed (the warm-up after the uploads, or the first model drawn), so
    // the title card's first frame does not wait for them.
    private SceneShader? _plain;
    private SceneShader? _instanced;
    private SlotCache[] _slots = new SlotCache[256];
    // One entry per piece that survived culling: its renderer's slot, its part and what it draws.
    private int[] _entrySlot = new int[256];
    private int[] _entryPart = new int[256];
    private GpuMesh?[] _entryMesh = new GpuMesh?[256];
    private Matrix4x4[] _entryWorld = new Matrix4x4[256];
    private float[] _distance = new float[256];
    private int[] _order = new int[256];
    private long[] _batchKeys = new long[256];
    private int[] _batchOrder = new int[256];
    private readonly Matrix4x4[] _instances = new Matrix4x4[1024];
    private int _nextMeshId = 1;
    private bool _warmed = true;
    private bool _preloaded;
    private Queue<MeshData>? _toPreload;
    private int _texturesPreloaded;
    private int _lastCount;

    public SceneRenderer(World world)
    {
        _world = world;
        _textures = new TextureCache(world);
    }

    private SceneShader Plain => _plain ?? CompileShaders().Plain;
    private SceneShader Instanced => _instanced ?? CompileShaders().Instanced;

    /// <exception cref="GraphicsDriverException">The driver cannot compile them.</exception>
    private (SceneShader Plain, SceneShader Instanced) CompileShaders()
    {
        _plain ??= new SceneShader(SceneShaders.Vertex, SceneShaders.Fragment, instanced: false);
        _instanced ??= new SceneShader(SceneShaders.InstancedVertex, SceneShaders.Fragment, instanced: true);
        return (_plain, _instanced);
    }

    /// <summary>Pieces drawn in the last frame, draw calls issued and vertices submitted.</summary>
    public (int objects, int calls, long vertices) LastFrame { get; private set; }

    public TextureCache Textures => _textures;

    /// <summary>The point lights the last frame was lit by (for the comparison in bench/).</summary>
    public LightSet LastLights { get; private set; }

    /// <summary>
    /// Hands over what the last frame drew, in drawing order: mesh, GPU-side placement, tint,
    /// texture and whether it was blended. For the frame-time comparison in bench/, which redraws
    /// exactly this with plain raylib calls; with <paramref name="fullModels"/> it gets each drawn
    /// object's whole, full-detail model instead of the pieces and coarse copies drawn.
    /// </summary>
    public void CopyLastFrame(List<DrawnMesh> into, bool fullModels = false)
    {
        into.Clear();
        var done = new HashSet<int>();
        for (var k = 0; k < _lastCount; k++)
        {
            var e = _batchOrder[k];
            ref var slot = ref _slots[_entrySlot[e]];
            if (slot.Renderer is not { IsLive: true } r || slot.Model is not { } model) continue;
            var look = r.Material;
            var translucent = model.Translucent || look.Color.W < 0.999f;
            var texture = _textures.Get(look.Texture);
            if (!fullModels) { into.Add(new DrawnMesh(_entryMesh[e]!, _entryWorld[e], look.Color, texture, translucent)); continue; }
            if (!done.Add(_entrySlot[e])) continue;
            foreach (var part in model.Parts) into.Add(new DrawnMesh(part.Mesh, _entryWorld[e], look.Color, texture, translucent));
        }
    }

    /// <summary>
    /// Uploads every model the world knows and every texture it names, so nothing is uploaded the
    /// first time it comes into view (a level's first frame would pay for all of it): for about
    /// <paramref name="budgetMs"/> (at least one model), a slice at a time under the title card, which then shows without waiting for them; true when all
    /// are up (the next frame then has the driver build its shader variants).
    /// </summary>
    public bool PreloadStep(double budgetMs)
    {
        if (_preloaded) return true;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        bool Spent() => System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs;
        _toPreload ??= new Queue<MeshData>(_world.Meshes.All.Values);
        while (_toPreload.TryDequeue(out var data))
        {
            if (data.Indices.Length > 0 && !_gpu.ContainsKey(data)) _gpu[data] = GpuModel.Upload(data, ref _nextMeshId);
            if (Spent()) return false;
        }
        var textures = Seafloor.Content.Art.GameArt.Textures;
        while (_texturesPreloaded < textures.Length)
        {
            _textures.Get(textures[_texturesPreloaded++]);
            if (Spent()) return false;
        }
        _preloaded = true;
        _warmed = false;
        return true;
    }

    /// <summary>
    /// Draws every uploaded model once, plainly, instanced and see-through, into a single pixel,
    /// so the driver builds its shader variants now rather than in the middle of play.
    /// </summary>
    private void Warm(Camera3D camera)
    {
        _warmed = true;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(0, 0, 1, 1);
        var far = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(camera.Target));
        for (var j = 0; j < InstancingThreshold; j++) _instances[j] = far;
        // The driver keeps a variant for each texture's sampling and each blend and depth state: one draw of each.
        var look = new EngineMaterial();
        Plain.Prepare(look, _textures);
        foreach (var model in _gpu.Values)
        {
            foreach (var part in model.Parts) Raylib.DrawMesh(part.Mesh.Mesh, Plain.Material, far);
            if (model.Coarse is { } coarse) Raylib.DrawMesh(coarse.Mesh, Plain.Material, far);
        }
        var any = _gpu.Values.FirstOrDefault()?.Parts[0].Mesh.Mesh;
        if (any is { } mesh)
        {
            foreach (var texture in Seafloor.Content.Art.GameArt.Textures.Prepend(null))
            {
                look = new EngineMaterial { Texture = texture };
                Plain.Prepare(look, _textures);
                Raylib.DrawMesh(mesh, Plain.Material, far);
                Instanced.Prepare(look, _textures);
                fixed (Matrix4x4* transforms = _instances)
                    Raylib.DrawMeshInstanced(mesh, Instanced.Material, transforms, InstancingThreshold);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Plain.Prepare(look, _textures);
                Raylib.DrawMesh(mesh, Plain.Material, far);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
        }
        Raylib.EndScissorMode();
    }

    public static Color ToColor(Vector4 c)
    {
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f;
        return new Color((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }

    /// <summary>Background, then the 3D scene. The interface is drawn afterwards by its own renderer.</summary>
    public void Draw(int width, int height)
    {
        var camera = EngineCamera.Main(_world);
        var background = camera?.Background ?? new Vector4(0.05f, 0.25f, 0.35f, 1f);
        var bg = ToColor(background);
        Raylib.ClearBackground(bg);
        // Brighter towards the surface, darker towards the deep; the fog fades into the same colours.
        var top = ToColor(Vector4.Min(background * 1.45f, Vector4.One) with { W = 1 });
        var bottom = ToColor((background * 0.7f) with { W = 1 });
        Raylib.DrawRectangleGradientV(0, 0, width, height, top, bottom);
        if (!_warmed)
        {
            // Under the title card, before any camera: from anywhere, into one pixel.
            var anywhere = new Camera3D(new Vector3(0, 0, -10), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
            Raylib.BeginMode3D(anywhere);
            Warm(anywhere);
            Raylib.EndMode3D();
        }
        if (camera is null) { LastFrame = default; _lastCount = 0; return; }

        var eye = camera.SceneObject.Position;
        var forward = camera.SceneObject.Forward;
        var up = camera.SceneObject.Up;
        var far = camera.FogDistance > 0 ? MathF.Min(camera.Far, camera.FogDistance * 1.05f) : camera.Far;
        var view = new ViewVolume(eye, forward, up, camera.FieldOfView, width / (float)Math.Max(1, height), far);

        var count = Collect(view);
        // Nothing in view, and nothing drawn in 3D yet (the title card): the shaders can wait.
        if (count == 0 && _plain is null) { LastFrame = default; _lastCount = 0; return; }
        // Pixels per world unit at distance 1: what turns a radius over a distance into pixels.
        var pixelsPerUnit = height / 2f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        var rlCamera = RenderMath.View(eye, forward, up, camera.FieldOfView);
        Raylib.BeginMode3D(rlCamera);
        // Mirroring x turns the winding around, so the faces to drop are the "front" ones.
        Rlgl.SetCullFace(0);
        SetFrameUniforms(camera, eye, top, bottom, height);
        var stats = DrawCollected(count, eye, pixelsPerUnit);
        _lastCount = count;
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        LastFrame = stats;
    }

    private int Collect(ViewVolume view)
    {
        var visible = _world.Meshes.Visible;
        if (_slots.Length < visible.Count) Array.Resize(ref _slots, visible.Count * 2);
        var count = 0;
        for (var i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (r is null || !r.IsLive) continue;
            ref var slot = ref _slots[i];
            if (!ReferenceEquals(slot.Renderer, r) || !ReferenceEquals(slot.MeshName, r.Mesh)) Refresh(ref slot, r);
            if (slot.Model is not { } model) continue;
            var matrix = r.SceneObject.WorldMatrix;
            var scale = RenderMath.MaxScale(matrix);
            var parts = model.Parts;
            EnsureCapacity(count + parts.Length);
            for (var p = 0; p < parts.Length; p++)
            {
                var part = parts[p];
                var centre = parts.Length == 1 ? matrix.Translation : Vector3.Transform(part.Centre, matrix);
                var radius = part.Radius * scale;
                // Small models get room for their motion (a bob, a sway); big ones are fitted tightly.
                if (!model.IsBig) radius *= 1.3f;
                if (!view.Sees(centre, radius)) continue;
                _entrySlot[count] = i;
                _entryPart[count] = p;
                _order[count] = count;
                _distance[count] = model.IsBig ? -1f : Vector3.DistanceSquared(centre, view.Eye);
                count++;
            }
        }
        if (count > NearFieldLimit)
        {
            Array.Sort(_distance, _order, 0, count);
            var keep = 0;
            for (var k = 0; k < count; k++)
                if (_distance[k] < 0 || keep < NearFieldLimit) { _order[keep] = _order[k]; _distance[keep] = _distance[k]; keep++; }
            count = keep;
        }
        return count;
    }

    private void EnsureCapacity(int n)
    {
        if (_order.Length >= n) return;
        var size = Math.Max(n, _order.Length * 2);
        Array.Resize(ref _order, size);
        Array.Resize(ref _distance, size);
        Array.Resize(ref _batchKeys, size);
        Array.Resize(ref _batchOrder, size);
        Array.Resize(ref _entrySlot, size);
        Array.Resize(ref _entryPart, size);
        Array.Resize(ref _entryMesh, size);
        Array.Resize(ref _entryWorld, size);
    }

    private void Refresh(ref SlotCache slot, MeshRenderer r)
    {
        slot.Renderer = r;
        slot.MeshName = r.Mesh;
        slot.Model = null;
        var data = _world.Meshes.Find(r.Mesh);
        if (data is not null && data.Indices.Length > 0)
        {
            if (!_gpu.TryGetValue(data, out var model))
            {
                model = GpuModel.Upload(data, ref _nextMeshId);
                _gpu[data] = model;
            }
            slot.Model = model;
        }
        else
        {
            _world.Console.Warn($"'{r.SceneObject.Name}' names no known model ('{r.Mesh}'); it is not drawn");
        }
        slot.Animator = FindAnimator(r.SceneObject);
        var p = r.SceneObject.Position;
        slot.Phase = (MathF.Abs(p.X * 0.37f + p.Z * 0.61f) % 1f) * MathF.Tau;
    }

    private static Animator? FindAnimator(SceneObject obj)
    {
        var o = obj;
        for (var depth = 0; depth < 3 && o is not null; depth++, o = o.Parent)
            if (o.GetComponent<Animator>() is { } a) return a;
        return null;
    }

    private (int, int, long) DrawCollected(int count, Vector3 eye, float pixelsPerUnit)
    {
        var time = _world.Time.Now;
        var still = _world.Services.Get<PlayerSettings>().ReducedMotion;
        var opaque = 0;
        for (var k = 0; k < count; k++)
        {
            var e = _order[k];
            ref var slot = ref _slots[_entrySlot[e]];
            var r = slot.Renderer!;
            var model = slot.Model!;
            var matrix = r.SceneObject.WorldMatrix;
            if (slot.Animator is { IsLive: true } animator) matrix = MotionPose.For(animator, time, slot.Phase, still) * matrix;
            _entryWorld[e] = RenderMath.ToGpu(matrix);
            var mesh = model.Parts[_entryPart[e]].Mesh;
            if (model.Coarse is { } coarse)
            {
                var d = MathF.Sqrt(MathF.Max(_distance[k], 1e-6f));
                if (model.Radius * RenderMath.MaxScale(matrix) * pixelsPerUnit < CoarseBelowPixels * d) mesh = coarse;
            }
            _entryMesh[e] = mesh;
            var translucent = model.Translucent || r.Material.Color.W < 0.999f;
            if (translucent)
            {
                // Far ones first; the key sorts ascending, so use the negated distance.
                var d = Vector3.DistanceSquared(matrix.Translation, eye);
                _batchKeys[k] = long.MaxValue / 2 + (long)(1e6f - MathF.Min(d, 1e6f)) * 16;
            }
            else
            {
                _batchKeys[k] = (long)mesh.Id << 32 | (uint)MaterialId(r.Material);
                opaque++;
            }
            _batchOrder[k] = e;
        }
        Array.Sort(_batchKeys, _batchOrder, 0, count);

        var calls = 0;
        long vertices = 0;
        var k2 = 0;
        while (k2 < opaque)
        {
            var first = _batchOrder[k2];
            var key = _batchKeys[k2];
            var material = _slots[_entrySlot[first]].Renderer!.Material;
            var run = 1;
            while (k2 + run < opaque && _batchKeys[k2 + run] == key && _slots[_entrySlot[_batchOrder[k2 + run]]].Renderer!.Material.TextureOffset == material.TextureOffset) run++;
            var gpu = _entryMesh[first]!;
            if (run >= InstancingThreshold)
            {
                for (var start = 0; start < run; start += _instances.Length)
                {
                    var n = Math.Min(_instances.Length, run - start);
                    for (var j = 0; j < n; j++) _instances[j] = _entryWorld[_batchOrder[k2 + start + j]];
                    Instanced.Prepare(material, _textures);
                    fixed (Matrix4x4* transforms = _instances)
                        Raylib.DrawMeshInstanced(gpu.Mesh, Instanced.Material, transforms, n);
                    calls++;
                }
            }
            else
            {
                Plain.Prepare(material, _textures);
                for (var j = 0; j < run; j++)
                {
                    Raylib.DrawMesh(gpu.Mesh, Plain.Material, _entryWorld[_batchOrder[k2 + j]]);
                    calls++;
                }
            }
            vertices += (long)gpu.VertexCount * run;
            k2 += run;
        }
        if (k2 < count)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (; k2 < count; k2++)
            {
                var e = _batchOrder[k2];
                var mesh = _entryMesh[e]!;
                Plain.Prepare(_slots[_entrySlot[e]].Renderer!.Material, _textures);
                Raylib.DrawMesh(mesh.Mesh, Plain.Material, _entryWorld[e]);
                calls++;
                vertices += mesh.VertexCount;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        return (count, calls, vertices);
    }

    private int MaterialId(EngineMaterial m)
    {
        var key = (m.Color, m.Texture, m.Emission);
        if (_materialIds.TryGetValue(key, out var id)) return id;
        // Materials whose colour is animated would grow this without end; start over now and then.
        if (_materialIds.Count > 4096) _materialIds.Clear();
        id = _materialIds.Count + 1;
        _materialIds[key] = id;
        return id;
    }

    private void SetFrameUniforms(EngineCamera camera, Vector3 eye, Color fogTop, Color fogBottom, int height)
    {
        var sunDir = Vector3.Normalize(new Vector3(0.25f, -1f, 0.35f));
        var sunColor = new Vector3(0.55f, 0.62f, 0.6f);
        Span<(float score, int index)> nearest = stackalloc (float, int)[SceneShaders.MaxPointLights];
        var found = 0;
        var live = _world.Meshes.Lights;
        for (var i = 0; i < live.Count; i++)
        {
            var l = live[i];
            if (!l.IsLive) continue;
            if (l.Kind == LightKind.Directional)
            {
                sunDir = l.SceneObject.Forward;
                sunColor = l.Color * l.Intensity * 0.6f;
                continue;
            }
            var d = Vector3.Distance(l.SceneObject.Position, eye) - l.Range;
            if (d > (camera.FogDistance > 0 ? camera.FogDistance : camera.Far)) continue;
            if (found < nearest.Length) nearest[found++] = (d, i);
            else
            {
                var worst = 0;
                for (var k = 1; k < found; k++) if (nearest[k].score > nearest[worst].score) worst = k;
                if (d < nearest[worst].score) nearest[worst] = (d, i);
            }
        }
        var lights = new LightSet();
        for (var k = 0; k < found; k++)
        {
            var l = live[nearest[k].index];
            lights.Set(k, RenderMath.Mirror(l.SceneObject.Position), l.Color * l.Intensity, l.Range);
        }
        lights.Count = found;
        LastLights = lights;
        var frame = new FrameLook(RenderMath.Mirror(eye), ToVector(fogTop), ToVector(fogBottom), height, camera.FogDistance,
            RenderMath.Mirror(sunDir), sunColor, (float)(_world.Time.Now % 3600.0));
        Plain.SetFrame(frame, lights);
        Instanced.SetFrame(frame, lights);
    }

    private static Vector3 ToVector(Color c) => new Vector3(c.R, c.G, c.B) / 255f;

    public void Dispose()
    {
        foreach (var g in _gpu.Values) g.Dispose();
        _gpu.Clear();
        _plain?.Dispose();
        _instanced?.Dispose();
        _textures.Dispose();
    }

    private struct SlotCache
    {
        public MeshRenderer? Renderer;
        public string? MeshName;
        public GpuModel? Model;
        public Animator? Animator;
        public float Phase;
    }
}
