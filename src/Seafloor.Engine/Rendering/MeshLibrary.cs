using Seafloor.Engine.Core;

namespace Seafloor.Engine.Rendering;

/// <summary>The world's models by name, and the renderers, lights and cameras that are live now.</summary>
public sealed class MeshLibrary
{
    private readonly Dictionary<string, MeshData> _meshes = new(StringComparer.Ordinal);
    private readonly List<MeshRenderer?> _visible = new();
    private readonly Stack<int> _free = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();

    public void Register(string name, MeshData mesh) => _meshes[name] = mesh;

    public MeshData? Find(string name) => _meshes.TryGetValue(name, out var m) ? m : null;

    public IReadOnlyDictionary<string, MeshData> All => _meshes;

    /// <summary>Slots of live renderers; a slot may be empty. Walk by index, skipping nulls.</summary>
    public IReadOnlyList<MeshRenderer?> Visible => _visible;

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The live lights, in the order they came on.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    internal void Show(MeshRenderer r)
    {
        if (r.Slot >= 0) return;
        if (_free.Count > 0) { r.Slot = _free.Pop(); _visible[r.Slot] = r; }
        else { r.Slot = _visible.Count; _visible.Add(r); }
    }

    internal void Hide(MeshRenderer r)
    {
        if (r.Slot < 0) return;
        _visible[r.Slot] = null;
        _free.Push(r.Slot);
        r.Slot = -1;
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void AddLight(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void RemoveLight(Light l) => _lights.Remove(l);
}
