/*
 * Compiles a vertex and fragment pair into one shader program and keeps the uniform locations and
 * the material that draws with it. The constructor looks the locations up once. SetFrame then
 * sends what a whole frame shares (eye, fog, sun, ambient light, time, point lights), and Prepare
 * sets what differs between models, so both must run before a mesh is drawn with Material. Uniform
 * values stay in the program between draws, which lets Prepare skip emission and texture offset
 * when they equal the last ones sent.
 */
using System.Numerics;
using Raylib_cs;
using EngineMaterial = Seafloor.Engine.Rendering.Material;

namespace Seafloor.Desktop.Rendering;

/// <summary>One compiled variant of the scene shader with the material that carries it and its uniform locations.</summary>
public sealed unsafe class SceneShader : IDisposable
{
    private readonly Shader _shader;
    private Material _material;
    private readonly int _viewPos, _fogTop, _fogBottom, _screenHeight, _fogDistance, _emission, _texOffset, _sunDir, _sunColor, _ambientTop, _ambientBottom, _time;
    private readonly int _lightCount, _lightPos, _lightColor, _lightRange;
    /// <summary>
    /// Three floats for each of the four lights the shader's arrays hold; ranges take one each.
    /// </summary>
    private readonly float[] _positions = new float[12];
    private readonly float[] _colors = new float[12];
    private readonly float[] _ranges = new float[4];
    /// <summary>
    /// NaN differs from every number, so the first Prepare sends both values whatever they are.
    /// </summary>
    private float _lastEmission = float.NaN;
    private Vector2 _lastOffset = new(float.NaN);

    public SceneShader(string vertex, string fragment, bool instanced)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new GraphicsDriverException("The scene shader did not compile on this graphics driver");
        // raylib's instanced drawing feeds the per-instance matrices to the attribute at this
        // slot. Locs is a pointer, so the write works through the readonly field.
        if (instanced)
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewPos = Loc("viewPos");
        _fogTop = Loc("fogTop");
        _fogBottom = Loc("fogBottom");
        _screenHeight = Loc("screenHeight");
        _fogDistance = Loc("fogDistance");
        _emission = Loc("emission");
        _texOffset = Loc("texOffset");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambientTop = Loc("ambientTop");
        _ambientBottom = Loc("ambientBottom");
        _time = Loc("time");
        _lightCount = Loc("lightCount");
        _lightPos = Loc("lightPos");
        _lightColor = Loc("lightColor");
        _lightRange = Loc("lightRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>
    /// The struct is copied out, but its Maps pointer is shared, so colours and textures set by a
    /// later Prepare show through earlier copies.
    /// </summary>
    public Material Material => _material;

    /// <summary>
    /// A name the linked program lacks gives -1, and raylib sends nothing for that location.
    /// </summary>
    private int Loc(string name) => Raylib.GetShaderLocation(_shader, name);

    public void SetFrame(in FrameLook look, in LightSet lights)
    {
        Raylib.SetShaderValue(_shader, _viewPos, look.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogTop, look.FogTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogBottom, look.FogBottom, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _screenHeight, look.ScreenHeight, ShaderUniformDataType.Float);
        // Zero or less turns the fog off in the shader.
        Raylib.SetShaderValue(_shader, _fogDistance, look.FogDistance, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _sunDir, look.SunDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, look.SunColor, ShaderUniformDataType.Vec3);
        // Light from the surface is a bright sea-green; from the sand a dim, warm bounce.
        Raylib.SetShaderValue(_shader, _ambientTop, new Vector3(0.5f, 0.62f, 0.66f), ShaderUniformDataType.Vec3);
        // The shader blends the two by the normal's height: an upright wall (n.y = 0) gets the
        // midpoint, (0.37, 0.44, 0.49).
        Raylib.SetShaderValue(_shader, _ambientBottom, new Vector3(0.24f, 0.26f, 0.32f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _time, look.Time, ShaderUniformDataType.Float);
        lights.CopyTo(_positions, _colors, _ranges);
        Raylib.SetShaderValue(_shader, _lightCount, lights.Count, ShaderUniformDataType.Int);
        // The 4 counts vectors, not floats. Whole arrays go up, but the shader's loop stops at
        // lightCount.
        Raylib.SetShaderValueV(_shader, _lightPos, _positions, ShaderUniformDataType.Vec3, 4);
        Raylib.SetShaderValueV(_shader, _lightColor, _colors, ShaderUniformDataType.Vec3, 4);
        Raylib.SetShaderValueV(_shader, _lightRange, _ranges, ShaderUniformDataType.Float, 4);
    }

    /// <summary>Points the material at a model's look; uniforms are only sent when they change.</summary>
    public void Prepare(EngineMaterial look, TextureCache textures)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToColor(look.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.Get(look.Texture);
        if (look.Emission != _lastEmission)
        {
            _lastEmission = look.Emission;
            Raylib.SetShaderValue(_shader, _emission, look.Emission, ShaderUniformDataType.Float);
        }
        // The offset is added to the texture coordinates, so it moves the picture across the model
        // without touching the mesh.
        if (look.TextureOffset != _lastOffset)
        {
            _lastOffset = look.TextureOffset;
            Raylib.SetShaderValue(_shader, _texOffset, look.TextureOffset, ShaderUniformDataType.Vec2);
        }
    }

    public void Dispose()
    {
        // The material's maps belong to raylib's default material; only the shader is ours to free.
        Raylib.UnloadShader(_shader);
    }
}
