using Seafloor.Engine.Core;

namespace Seafloor.Engine.Core;

/// <summary>
/// Everything one world holds by type: the outside services a run was started with (remote
/// configuration, ads, analytics, review, haptics, by the interface the game asks for), the
/// game's designated objects (the live level, the interface manager, …) and the state the game
/// keeps for the run (settings, navigation, what has been reported). Nothing of it is shared
/// with another world in the same process.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();
    private readonly World? _world;

    public ServiceRegistry() { }

    internal ServiceRegistry(World world) => _world = world;

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>Holds <paramref name="value"/> as the world's <typeparamref name="T"/>; null takes it out.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value is null) _services.Remove(typeof(T));
        else _services[typeof(T)] = value;
    }

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service was registered for this run");

    /// <summary>The world's <typeparamref name="T"/>, made the first time it is asked for.</summary>
    public T Get<T>() where T : class, IWorldService<T>
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var world = _world ?? throw new InvalidOperationException($"{typeof(T).Name} is made for a world, and this registry belongs to none");
        var made = T.Create(world);
        // Making it may have made (and registered) it already through another path.
        if (_services.TryGetValue(typeof(T), out found)) return (T)found;
        _services[typeof(T)] = made;
        return made;
    }

    public IEnumerable<object> All => _services.Values;
}
