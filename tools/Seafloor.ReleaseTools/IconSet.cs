using Seafloor.Content.Art;

namespace Seafloor.ReleaseTools;

/// <summary>
/// Writes the application icon for the release: the desktop's icon theme layout
/// (<c>icons/hicolor/NxN/apps/seafloor.png</c>) and a Windows icon file with every size.
/// </summary>
public static class IconSet
{
    public const string AppName = "seafloor";

    public static IReadOnlyList<string> Write(string folder)
    {
        var written = new List<string>();
        var pictures = new List<(int, byte[])>();
        foreach (var size in AppIcon.Sizes)
        {
            var png = PngFile.Encode(AppIcon.Paint(size), size, size);
            pictures.Add((size, png));
            var dir = Path.Combine(folder, "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, AppName + ".png");
            File.WriteAllBytes(path, png);
            written.Add(path);
        }
        var ico = Path.Combine(folder, AppName + ".ico");
        File.WriteAllBytes(ico, IconFile.Encode(pictures));
        written.Add(ico);
        return written;
    }
}
