using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Seafloor.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, worked out once per type.</summary>
internal sealed class HookTable
{
    /// <summary>
    /// What the lookup reads of a component type. <see cref="Component"/> carries the same
    /// annotation, so the trimmer keeps the hook overrides of every component type it keeps,
    /// and an object's <c>GetType()</c> satisfies it.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes HookMembers =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public bool Frame { get; private init; }
    public bool AfterFrame { get; private init; }
    public bool PhysicsStep { get; private init; }
    public bool FirstFrame { get; private init; }
    public bool Quit { get; private init; }

    public static HookTable For([DynamicallyAccessedMembers(HookMembers)] Type type)
    {
        if (Cache.TryGetValue(type, out var known)) return known;
        var table = new HookTable
        {
            Frame = Overrides(type, nameof(Component.OnFrame)),
            AfterFrame = Overrides(type, nameof(Component.OnAfterFrame)),
            PhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep)),
            FirstFrame = Overrides(type, nameof(Component.OnFirstFrame)),
            Quit = Overrides(type, nameof(Component.OnQuit)),
        };
        return Cache.GetOrAdd(type, table);
    }

    private static bool Overrides([DynamicallyAccessedMembers(HookMembers)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
