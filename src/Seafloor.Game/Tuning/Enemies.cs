using Seafloor.Engine.Core;

namespace Seafloor.Game.Tuning;

/// <summary>One enemy group of a level template; set on the template, never delivered remotely.</summary>
public sealed class Enemies
{
    public int numberOfEnemiesToSpawned;
    public List<Template> enemies = new();
}
