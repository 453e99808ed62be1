namespace Seafloor.Engine.Platform;

/// <summary>
/// The outside services a run was started with (remote configuration, ads, analytics, review,
/// haptics), by the interface the game asks for. The program and the tests fill it before the
/// first scene loads.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = new();

    public void Add<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service was registered for this run");

    public IEnumerable<object> All => _services.Values;
}
