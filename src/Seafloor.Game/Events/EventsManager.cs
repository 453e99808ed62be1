/*
 * Raises a game event by name: the whole catalogue is walked, and only a name found exactly once
 * reaches GameEvent.Raise, which calls the listeners before returning. A missing or repeated name
 * is reported and no listener is called.
 */
using Seafloor.Engine.Core;

namespace Seafloor.Game.Events;

/// <summary>
/// The scene's catalogue of raisable events; raisers reach it through <see cref="Instance"/>
/// and raise by name. The most recently created manager is the one in use.
/// </summary>
public sealed class EventsManager : Component
{
    public static EventsManager? Instance => World.Designated<EventsManager>();

    public List<GameEvent?> gameEvents = new();

    /// <summary>
    /// Stays set after the first empty entry, because each raise rescans the list and would log the
    /// same gap again.
    /// </summary>
    private bool _reportedEmptyEntry;

    protected override void OnCreated() => World.Designate(this);

    public void RaiseEvent(string eventName, GameEventParameters caller)
    {
        GameEvent? found = null;
        var duplicated = false;
        for (var i = 0; i < gameEvents.Count; i++)
        {
            var entry = gameEvents[i];
            if (entry is null)
            {
                ReportEmptyEntry(i);
                continue;
            }
            if (!string.Equals(entry.Name, eventName, StringComparison.Ordinal)) continue;
            // The scan goes on after a match: with entries A, B, A, only the third sets
            // duplicated.
            if (found is null) found = entry;
            else duplicated = true;
        }

        if (found is null)
        {
            Console()?.Error(eventName + " This Game Event Name Does Not Exists", this);
            return;
        }
        if (duplicated)
        {
            Logger.LogError($"The game event \"{eventName}\" occurs more than once in the catalogue; it was not raised");
            return;
        }
        found.Raise(caller);
    }

    /// <summary>
    /// Falls back to the current world's console when the object has no world; with neither, the
    /// message is dropped.
    /// </summary>
    private Engine.Diagnostics.GameConsole? Console() => SceneObject.World?.Console ?? World.Current?.Console;

    private void ReportEmptyEntry(int index)
    {
        if (_reportedEmptyEntry) return;
        _reportedEmptyEntry = true;
        Logger.LogError($"EventsManager on '{SceneObject.Name}' has an empty entry at position {index} of its game events; it is skipped");
    }
}
