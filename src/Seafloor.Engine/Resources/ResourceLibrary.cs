using Seafloor.Engine.Core;

namespace Seafloor.Engine.Resources;

/// <summary>Built-in resources by path: text resources, templates and settings assets.</summary>
public sealed class ResourceLibrary
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textFiles = new(StringComparer.Ordinal);

    public void AddText(string path, string text) => _assets[path] = text;

    /// <summary>Makes every file under <paramref name="folder"/> a text resource named by its relative path without extension.</summary>
    public void AddTextFolder(string folder)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(folder, file).Replace('\\', '/');
            var dot = relative.LastIndexOf('.');
            var name = dot > relative.LastIndexOf('/') + 1 ? relative[..dot] : relative;
            _textFiles.TryAdd(name, file);
        }
    }

    /// <summary>The text of a text resource, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        if (_assets.TryGetValue(path, out var asset)) return asset as string;
        if (_textFiles.TryGetValue(path, out var file))
        {
            var text = File.ReadAllText(file);
            _assets[path] = text;
            return text;
        }
        return null;
    }

    public void AddTemplate(string path, Template template) => _assets[path] = template;

    public Template? LoadTemplate(string path) => _assets.TryGetValue(path, out var a) ? a as Template : null;

    public void Add<T>(string path, T asset) where T : class => _assets[path] = asset;

    /// <summary>The asset of type T at <paramref name="path"/>, or null.</summary>
    public T? Load<T>(string path) where T : class => _assets.TryGetValue(path, out var a) ? a as T : null;

    public bool Remove(string path) => _assets.Remove(path) | _textFiles.Remove(path);
}
