using Seafloor.Engine.Core;

namespace Seafloor.Engine.Rendering;

/// <summary>An animation controller: named integer parameters select what the window animates.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, int> _integers = new(StringComparer.Ordinal);

    /// <summary>The kind of motion the window plays ("swim", "bob", "spin", "pulse", ...).</summary>
    public string Motion { get; set; } = "bob";
    public float Speed { get; set; } = 1f;

    public void SetInteger(string name, int value) => _integers[name] = value;

    public int GetInteger(string name) => _integers.TryGetValue(name, out var v) ? v : 0;
}
