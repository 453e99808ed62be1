namespace Seafloor.Game.Events;

/// <summary>Makes the full set of game event assets, one per name, for a scene's <see cref="EventsManager"/>.</summary>
public static class GameEventCatalogue
{
    /// <summary>Fresh events in the order of <see cref="GameEventNames.All"/>; each call makes new ones with empty listener lists.</summary>
    public static List<GameEvent?> CreateAll()
    {
        var events = new List<GameEvent?>(GameEventNames.All.Count);
        foreach (var name in GameEventNames.All) events.Add(new GameEvent(name));
        return events;
    }

    /// <summary>The event of <paramref name="name"/> in <paramref name="catalogue"/>, for content that wires listeners.</summary>
    public static GameEvent Find(IReadOnlyList<GameEvent?> catalogue, string name)
    {
        for (var i = 0; i < catalogue.Count; i++)
            if (catalogue[i] is { } e && e.Name == name) return e;
        throw new KeyNotFoundException($"The game event catalogue has no event named \"{name}\"");
    }
}
