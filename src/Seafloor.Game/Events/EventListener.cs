using Seafloor.Engine.Core;

namespace Seafloor.Game.Events;

/// <summary>
/// Subscribes to its events exactly while it is active and forwards every raise to its
/// responses, in their configured order.
/// </summary>
public sealed class EventListener : Component
{
    public List<GameEvent?> events = new();
    public List<Action<GameEventParameters>> response = new();

    // The events actually joined: leaving walks this, so an edit of `events` while active
    // cannot leave the listener behind in a list that outlives it.
    private readonly List<GameEvent> _joined = new();
    private bool _reportedEmptyEntry;

    public void OnEventRaised(GameEventParameters caller)
    {
        for (var i = 0; i < response.Count; i++) response[i]?.Invoke(caller);
    }

    protected override void OnActivated()
    {
        for (var i = 0; i < events.Count; i++)
        {
            var gameEvent = events[i];
            if (gameEvent is null)
            {
                ReportEmptyEntry(i);
                continue;
            }
            gameEvent.Register(this);
            if (!_joined.Contains(gameEvent)) _joined.Add(gameEvent);
        }
    }

    protected override void OnDeactivated() => LeaveAll();

    protected override void OnDestroyed() => LeaveAll();

    private void LeaveAll()
    {
        for (var i = 0; i < _joined.Count; i++) _joined[i].DeRegister(this);
        _joined.Clear();
    }

    private void ReportEmptyEntry(int index)
    {
        if (_reportedEmptyEntry) return;
        _reportedEmptyEntry = true;
        Logger.LogError($"EventListener on '{SceneObject.Name}' has an empty entry at position {index} of its events; it is skipped");
    }
}
