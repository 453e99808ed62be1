using System.Numerics;

namespace Seafloor.Engine.Core;

/// <summary>
/// A named object tree built in code. Every instantiation builds a fresh tree; the template's
/// own name and placement can be read without building one.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build, Vector3 position = default, Quaternion? rotation = null, string tag = "Untagged")
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A template needs a name", nameof(name));
        Name = name;
        _build = build;
        Position = position;
        Rotation = rotation ?? Quaternion.Identity;
        Tag = tag;
    }

    public string Name { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public string Tag { get; }

    /// <summary>Builds a dormant copy: named after the template but not equal to it, placed as the template is.</summary>
    public SceneObject Build()
    {
        var root = new SceneObject(Name + " (copy)", Tag)
        {
            LocalPosition = Position,
            LocalRotation = Rotation,
        };
        _build(root);
        return root;
    }

    public override string ToString() => Name;
}
