using Seafloor.Engine.Core;
using Seafloor.Game.Events;

namespace Seafloor.Content;

/// <summary>Puts listeners on objects: each forwards one of the scene's game events to a response.</summary>
public static class EventWiring
{
    /// <summary>Adds a listener for <paramref name="eventName"/> of the scene's event manager.</summary>
    public static EventListener Listen(SceneObject on, string eventName, Action<GameEventParameters> response)
    {
        var manager = EventsManager.Instance
            ?? throw new InvalidOperationException($"No event manager in the scene to listen to \"{eventName}\" on '{on.Name}'");
        var listener = new EventListener();
        listener.events.Add(GameEventCatalogue.Find(manager.gameEvents, eventName));
        listener.response.Add(response);
        on.AddComponent(listener);
        return listener;
    }
}
