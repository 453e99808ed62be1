using Seafloor.Engine.Core;
using Seafloor.Game.Events;
using Seafloor.Game.Tests.State;

namespace Seafloor.Game.Tests.Events;

/// <summary>
/// A world with named listening objects. Each listener writes its name to <see cref="Calls"/>
/// when called; on its next call after steps were scripted for it, it runs them all.
/// </summary>
public sealed class ListenerStage : IDisposable
{
    private readonly ScratchWorld _scratch = new();
    private readonly Dictionary<string, SceneObject> _objects = new();
    private readonly Dictionary<string, List<Action>> _scripts = new();

    public World World => _scratch.World;
    public List<string> Calls { get; } = new();

    public EventListener Add(string name, bool active = true, params GameEvent?[] events)
    {
        var obj = new SceneObject(name);
        var listener = obj.AddComponent<EventListener>();
        listener.events.AddRange(events);
        listener.response.Add(_ =>
        {
            Calls.Add(name);
            if (!_scripts.Remove(name, out var steps)) return;
            foreach (var step in steps) step();
        });
        if (!active) obj.SetActive(false);
        World.Add(obj);
        _objects[name] = obj;
        return listener;
    }

    public SceneObject this[string name] => _objects[name];

    /// <summary>Runs <paramref name="step"/> the next time <paramref name="name"/> is called, after the steps scripted before it.</summary>
    public void When(string name, Action step)
    {
        if (!_scripts.TryGetValue(name, out var steps)) _scripts[name] = steps = new List<Action>();
        steps.Add(step);
    }

    /// <summary>The names called by one raise, as one string ("ABC").</summary>
    public string Raise(GameEvent gameEvent, GameEventParameters? parameters = null)
    {
        Calls.Clear();
        gameEvent.Raise(parameters ?? new GameEventParameters(0, 0f, null, null));
        return string.Concat(Calls);
    }

    public void Dispose() => _scratch.Dispose();
}
