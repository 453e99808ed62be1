using Seafloor.Engine.Core;

namespace Seafloor.Game.Screens;

/// <summary>One world's navigation: its registered views and every name sent in it.</summary>
internal sealed class NavigationState : IWorldService<NavigationState>
{
    public List<NavigationView> Views { get; } = new();

    public List<string> SentNames { get; } = new();

    public static NavigationState Create(World world) => new();
}
