namespace Seafloor.Content.Art;

/// <summary>A generated texture: RGBA bytes, row by row from the top. The window uploads it once by name.</summary>
public sealed class TextureData
{
    public TextureData(string name, int width, int height, byte[] pixels)
    {
        if (width < 1 || height < 1) throw new ArgumentException($"Texture '{name}' needs a positive size");
        if (pixels.Length != width * height * 4) throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, not {pixels.Length}");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Resource path under which textures live in the world's resources.</summary>
    public static string ResourcePath(string name) => "Textures/" + name;
}
