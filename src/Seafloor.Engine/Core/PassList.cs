namespace Seafloor.Engine.Core;

/// <summary>
/// The components taking part in one per-frame pass. Components added during a pass join the
/// next one; components removed during a pass are skipped at once and swept out afterwards,
/// so a hook may create, deactivate or destroy anything without disturbing the walk.
/// </summary>
internal sealed class PassList
{
    private readonly World _world;
    private readonly List<Component?> _items = new();
    private bool _hasHoles;
    private int _running;

    public PassList(World world) => _world = world;

    public int Count => _items.Count;

    public void Add(Component component) => _items.Add(component);

    public void Remove(Component component)
    {
        var index = _items.IndexOf(component);
        if (index < 0) return;
        if (_running > 0) { _items[index] = null; _hasHoles = true; }
        else _items.RemoveAt(index);
    }

    public void Run(PassKind kind)
    {
        _running++;
        var count = _items.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c is null || !c.IsLive) continue;
                _world.RunHook(c, kind);
            }
        }
        finally
        {
            _running--;
        }
        if (_running == 0 && _hasHoles)
        {
            _items.RemoveAll(static c => c is null);
            _hasHoles = false;
        }
    }
}
