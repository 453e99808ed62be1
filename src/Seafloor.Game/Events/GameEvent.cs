namespace Seafloor.Game.Events;

/// <summary>
/// A named event asset that lives outside any scene and keeps its subscribed listeners in the
/// order they joined. Scenes come and go around it, so listeners leave the list themselves
/// when they stop being active.
/// </summary>
public sealed class GameEvent
{
    public readonly List<EventListener> eventListeners = new();

    /// <summary>
    /// Length of the list when the latest raise began, lowered by one for every listener that
    /// leaves; joining never changes it.
    /// </summary>
    public int numOfListeners;

    // One cursor per raise in progress (raises of the same event can nest), so a listener that
    // leaves mid-walk moves every walk's position and end exactly as the list moved.
    private readonly List<Walk> _walks = new();

    public GameEvent(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A game event needs a name", nameof(name));
        Name = name;
    }

    public string Name { get; }

    public void Register(EventListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (eventListeners.Contains(listener)) return;
        eventListeners.Add(listener);
    }

    public void DeRegister(EventListener listener)
    {
        var index = listener is null ? -1 : eventListeners.IndexOf(listener);
        if (index < 0) return;
        eventListeners.RemoveAt(index);
        if (numOfListeners > 0) numOfListeners--;
        for (var w = 0; w < _walks.Count; w++)
        {
            var walk = _walks[w];
            if (index < walk.Next) walk.Next--;
            if (index < walk.End) walk.End--;
            _walks[w] = walk;
        }
    }

    /// <summary>
    /// Calls every listener that was subscribed when the raise began and still is when its turn
    /// comes, front to back. Listeners that join during the raise are first called by the next one.
    /// </summary>
    public void Raise(GameEventParameters parameters)
    {
        numOfListeners = eventListeners.Count;
        var depth = _walks.Count;
        _walks.Add(new Walk { Next = 0, End = eventListeners.Count });
        try
        {
            while (true)
            {
                var walk = _walks[depth];
                if (walk.Next >= walk.End) break;
                var listener = eventListeners[walk.Next];
                walk.Next++;
                _walks[depth] = walk;
                listener.OnEventRaised(parameters);
            }
        }
        finally
        {
            _walks.RemoveAt(depth);
        }
    }

    public override string ToString() => Name;

    private struct Walk
    {
        public int Next;
        public int End;
    }
}
