/*
 * Turns a texture name into a GPU texture, generating and uploading it on the first request and
 * answering from a dictionary afterwards. Names without data are remembered too, so each is looked
 * up and warned about once, then drawn with White. The cache owns what it uploads: textures handed
 * out by Get are only handles and stop being valid after Dispose.
 */
using Raylib_cs;
using Seafloor.Content.Art;
using Seafloor.Engine.Core;

namespace Seafloor.Desktop.Rendering;

/// <summary>Generated textures by name, uploaded on first use; unknown names draw plain white.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly World _world;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    public TextureCache(World world)
    {
        _world = world;
        // Wraps raylib's own white pixel, so the window must be open before this runs. Multiplying
        // by white leaves a material's colour unchanged.
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public Texture2D White { get; }

    public Texture2D Get(string? name)
    {
        if (name is null) return White;
        if (_textures.TryGetValue(name, out var texture)) return texture;
        if (_missing.Contains(name)) return White;
        var data = _world.Resources.Load<TextureData>(TextureData.ResourcePath(name));
        if (data is null)
        {
            _missing.Add(name);
            _world.Console.Warn($"No texture named '{name}'; drawing it plain");
            return White;
        }
        // With its smaller copies made here: the driver would draw them, compiling shaders first.
        var levels = MipChain.Levels(data.Width, data.Height);
        // Pinned because the upload reads through a raw pointer.
        fixed (byte* pixels = MipChain.Build(data.Pixels, data.Width, data.Height))
        {
            var id = Rlgl.LoadTexture(pixels, data.Width, data.Height, PixelFormat.UncompressedR8G8B8A8, levels);
            // Mipmaps must carry the real level count, since raylib's trilinear filter only blends
            // between levels when there are several.
            texture = new Texture2D { Id = id, Width = data.Width, Height = data.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Repeating lets coordinates shifted past the edge by a texture offset wrap round.
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        // White is not in the dictionary, so raylib's own texture is left alone.
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
