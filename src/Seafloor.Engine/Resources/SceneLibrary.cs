using Seafloor.Engine.Core;

namespace Seafloor.Engine.Resources;

/// <summary>Scenes by name; a scene is built in code by the content layer.</summary>
public sealed class SceneLibrary
{
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);

    public void Register(string name, Action<World> build) => _scenes[name] = build;

    public bool Contains(string name) => _scenes.ContainsKey(name);

    public IEnumerable<string> Names => _scenes.Keys;

    internal void Build(string name, World world) => _scenes[name](world);
}
