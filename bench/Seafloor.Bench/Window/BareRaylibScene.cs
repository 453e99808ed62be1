using System.Numerics;
using Raylib_cs;
using Seafloor.Content.Art;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine.Rendering;

namespace Seafloor.Bench.Window;

/// <summary>
/// The comparison program: the same models in the same places, seen from the same camera, drawn
/// with plain raylib calls (one upload per model, one DrawMesh per object, the same shader) and
/// nothing else: no engine frame, no culling work, no interface.
/// </summary>
public sealed class BareRaylibScene : IDisposable
{
    private readonly List<(GpuMesh mesh, Matrix4x4 transform, Color color)> _draws = new();
    private readonly Dictionary<MeshData, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Camera3D _camera;

    /// <param name="objects">Model, world placement (game layout) and tint of each object to draw.</param>
    public BareRaylibScene(IEnumerable<(string mesh, Matrix4x4 world, Vector4 color)> objects, Vector3 eye, Vector3 target, float fov)
    {
        foreach (var (name, world, color) in objects)
        {
            var data = GameArt.AllModels[name];
            if (!_meshes.TryGetValue(data, out var gpu)) _meshes[data] = gpu = GpuMesh.Upload(data, _meshes.Count + 1);
            _draws.Add((gpu, RenderMath.ToGpu(world), SceneRenderer.ToColor(color)));
        }
        _shader = Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        var fogDistance = 175f;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogDistance"), fogDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogColor"), new Vector3(0.05f, 0.3f, 0.4f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "viewPos"), RenderMath.Mirror(eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientTop"), new Vector3(0.5f, 0.62f, 0.66f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunDir"), Vector3.Normalize(new Vector3(-0.25f, -1f, 0.35f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunColor"), new Vector3(0.55f, 0.62f, 0.6f), ShaderUniformDataType.Vec3);
        _camera = new Camera3D(RenderMath.Mirror(eye), RenderMath.Mirror(target), Vector3.UnitY, fov, CameraProjection.Perspective);
    }

    public int Count => _draws.Count;

    public unsafe void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(13, 76, 102, 255));
        Raylib.BeginMode3D(_camera);
        Rlgl.SetCullFace(0);
        foreach (var (mesh, transform, color) in _draws)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(mesh.Mesh, _material, transform);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
