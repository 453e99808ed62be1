using Seafloor.Engine.Core;

namespace Seafloor.Game.State;

/// <summary>The damaged saves of one run that could not be moved aside, by path; none is written over.</summary>
internal sealed class HeldSaves : IWorldService<HeldSaves>
{
    public HashSet<string> Paths { get; } = new(StringComparer.Ordinal);

    public static HeldSaves Create(World world) => new();
}
