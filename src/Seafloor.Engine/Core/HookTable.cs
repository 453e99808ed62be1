using System.Collections.Concurrent;
using System.Reflection;

namespace Seafloor.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, worked out once per type.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public bool Frame { get; private init; }
    public bool AfterFrame { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool FirstFrame { get; private init; }
    public bool Quit { get; private init; }

    public static HookTable For(Type type) => Cache.GetOrAdd(type, static t => new HookTable
    {
        Frame = Overrides(t, nameof(Component.OnFrame)),
        AfterFrame = Overrides(t, nameof(Component.OnAfterFrame)),
        PhysicsStep = Overrides(t, nameof(Component.OnPhysicsStep)),
        FirstFrame = Overrides(t, nameof(Component.OnFirstFrame)),
        Quit = Overrides(t, nameof(Component.OnQuit)),
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
