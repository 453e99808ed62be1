using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Rendering;

namespace Seafloor.Bench.Window;

/// <summary>
/// The comparison program: the meshes the game drew, at the places it drew them, seen from the
/// same camera, drawn with plain raylib calls (one DrawMesh per object, the same shader) and
/// nothing else: no engine frame, no culling, no sorting, no interface.
/// </summary>
public sealed class BareRaylibScene : IDisposable
{
    private readonly List<(GpuMesh mesh, Matrix4x4 gpuWorld, Vector4 color)> _draws = new();
    private readonly Shader _shader;
    private readonly int _viewPos;
    private Raylib_cs.Material _material;
    private Camera3D _camera;

    public BareRaylibScene()
    {
        _shader = Environment.GetEnvironmentVariable("BARE_SHADER") == "flat"
            ? Raylib.LoadShaderFromMemory(FlatVertex, SceneShaders.Fragment)
            : Raylib.LoadShaderFromMemory(SceneShaders.Vertex, SceneShaders.Fragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogDistance"), 175f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "fogColor"), new Vector3(0.05f, 0.3f, 0.4f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientTop"), new Vector3(0.5f, 0.62f, 0.66f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientBottom"), new Vector3(0.24f, 0.26f, 0.32f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunDir"), Vector3.Normalize(new Vector3(-0.25f, -1f, 0.35f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunColor"), new Vector3(0.55f, 0.62f, 0.6f), ShaderUniformDataType.Vec3);
    }

    public int Count => _draws.Count;

    /// <summary>Takes over what the game's renderer drew last and the camera it drew it from (game layout).</summary>
    public void CopyFrom(SceneRenderer game, Vector3 eye, Vector3 forward, Vector3 up, float fov)
    {
        game.CopyLastFrame(_draws);
        var only = Environment.GetEnvironmentVariable("BARE_ONLY");
        if (only == "tiles") _draws.RemoveAll(d => d.mesh.Radius < 25);
        if (only == "items") _draws.RemoveAll(d => d.mesh.Radius >= 25);
        if (int.TryParse(Environment.GetEnvironmentVariable("BARE_MESH_VERTS"), out var verts))
        {
            _draws.RemoveAll(d => d.mesh.Radius >= 25);
            var m = _draws.First(d => d.mesh.VertexCount == verts).mesh;
            for (var i = 0; i < _draws.Count; i++) _draws[i] = (m, _draws[i].gpuWorld, _draws[i].color);
        }
        _camera = new Camera3D(RenderMath.Mirror(eye), RenderMath.Mirror(eye + forward), RenderMath.Mirror(up), fov, CameraProjection.Perspective);
        Raylib.SetShaderValue(_shader, _viewPos, RenderMath.Mirror(eye), ShaderUniformDataType.Vec3);
    }

    public unsafe void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(13, 76, 102, 255));
        Raylib.BeginMode3D(_camera);
        Rlgl.SetCullFace(0);
        foreach (var (mesh, world, color) in _draws)
        {
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToColor(color);
            Raylib.DrawMesh(mesh.Mesh, _material, world);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragLight = vec3(1.0);
            fragFog = 0.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public void Dispose() => Raylib.UnloadShader(_shader);
}
