using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;

namespace Seafloor.Bench.Window;

/// <summary>
/// The comparison program: the meshes the game drew, at the places it drew them, seen from the
/// same camera, with the same textures and the same blending for see-through ones, drawn with
/// plain raylib calls (one DrawMesh per object, the same shader) and nothing else: no engine
/// frame, no culling, no sorting, no instancing, no interface. It draws at the game's render
/// scale into the same kind of scene buffer, scaled up to the window as the game's is, so both
/// fill the same number of pixels.
/// </summary>
public sealed class BareRaylibScene : IDisposable
{
    private readonly List<DrawnMesh> _draws = new();
    private readonly Shader _shader;
    private readonly int _viewPos;
    private readonly int _fogDistance;
    private SceneTarget? _target;
    private bool _msaa;
    private int _scale = 100;
    private bool _gradient;
    private Raylib_cs.Material _material;
    private Camera3D _camera;

    public BareRaylibScene()
    {
        _shader = Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogDistance = Raylib.GetShaderLocation(_shader, "fogDistance");
        Raylib.SetShaderValue(_shader, _fogDistance, 175f, ShaderUniformDataType.Float);
        // The fog follows the background's gradient from top to bottom of the window.
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogTop"), new Vector3(0.07f, 0.36f, 0.51f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogBottom"), new Vector3(0.035f, 0.21f, 0.28f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "screenHeight"), (float)Raylib.GetScreenHeight(), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientTop"), new Vector3(0.5f, 0.62f, 0.66f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientBottom"), new Vector3(0.24f, 0.26f, 0.32f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunDir"), Vector3.Normalize(new Vector3(-0.25f, -1f, 0.35f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunColor"), new Vector3(0.55f, 0.62f, 0.6f), ShaderUniformDataType.Vec3);
    }

    public int Count => _draws.Count;

    /// <summary>
    /// Draws at the game's fog distance and render scale (percent of the window), into a scene
    /// buffer as the game's does when it is scaled or (with <paramref name="msaa"/>) multisampled.
    /// </summary>
    public void Match(float fogDistance, int scalePercent, bool msaa, LightSet lights)
    {
        Raylib.SetShaderValue(_shader, _fogDistance, fogDistance, ShaderUniformDataType.Float);
        var positions = new float[12];
        var colors = new float[12];
        var ranges = new float[4];
        lights.CopyTo(positions, colors, ranges);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightCount"), lights.Count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightPos"), positions, ShaderUniformDataType.Vec3, 4);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), colors, ShaderUniformDataType.Vec3, 4);
        Raylib.SetShaderValueV(_shader, Raylib.GetShaderLocation(_shader, "lightRange"), ranges, ShaderUniformDataType.Float, 4);
        _gradient = true;
        _msaa = msaa;
        _scale = scalePercent;
        if (msaa || scalePercent < 100) _target ??= new SceneTarget();
    }

    /// <summary>Takes over what the game's renderer drew last and the camera it drew it from (game layout).</summary>
    /// <param name="fullModels">Draw every object's whole, full-detail model, as a program without the renderer's pieces and coarse copies would.</param>
    public void CopyFrom(SceneRenderer game, Vector3 eye, Vector3 forward, Vector3 up, float fov, bool fullModels)
    {
        game.CopyLastFrame(_draws, fullModels);
        _camera = new Camera3D(RenderMath.Mirror(eye), RenderMath.Mirror(eye + forward), RenderMath.Mirror(up), fov, CameraProjection.Perspective);
        Raylib.SetShaderValue(_shader, _viewPos, RenderMath.Mirror(eye), ShaderUniformDataType.Vec3);
    }

    public unsafe void DrawFrame()
    {
        Raylib.BeginDrawing();
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _target?.Begin(w, h, _scale, _msaa);
        Raylib.ClearBackground(new Color(13, 76, 102, 255));
        // The game's background: the water's gradient behind everything.
        if (_gradient) Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(18, 92, 130, 255), new Color(9, 54, 71, 255));
        Raylib.BeginMode3D(_camera);
        Rlgl.SetCullFace(0);
        var blending = false;
        foreach (var d in _draws)
        {
            if (d.Translucent && !blending)
            {
                blending = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToColor(d.Color);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            Raylib.DrawMesh(d.Mesh.Mesh, _material, d.GpuWorld);
        }
        if (blending) Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        _target?.End(w, h);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _target?.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
