/*
 * Checks raising game events by name through EventsManager. Each test starts with a manager whose
 * catalogue list the test also holds, so a test can remove, insert or duplicate entries after the
 * manager has joined the world. Listeners on the stage subscribe to the event objects from that
 * same list and record their calls, while the stage's console shows what the manager reported.
 * EventsManager.Instance is shared static state, which the last test follows across managers and
 * worlds.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Events;

namespace Seafloor.Game.Tests.Events;

public sealed class EventsManagerTests : IDisposable
{
    private readonly ListenerStage _stage = new();
    private readonly EventsManager _manager;
    /// <summary>
    /// The manager receives this very list, not a copy, so later edits here are what it finds when
    /// raising.
    /// </summary>
    private readonly List<GameEvent?> _catalogue = GameEventCatalogue.CreateAll();

    public EventsManagerTests()
    {
        _manager = AddManager("Events", _catalogue);
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Sets the catalogue before the object joins the world, so the manager never starts there
    /// without one.
    /// </summary>
    private EventsManager AddManager(string name, List<GameEvent?> catalogue)
    {
        var obj = new SceneObject(name);
        var manager = obj.AddComponent<EventsManager>();
        manager.gameEvents = catalogue;
        _stage.World.Add(obj);
        return manager;
    }

    /// <summary>
    /// Looks up the object the manager will raise; a new GameEvent with the same name would have no
    /// listeners in common with it.
    /// </summary>
    private GameEvent Event(string name) => GameEventCatalogue.Find(_catalogue, name);

    private static GameEventParameters Payload(int value = 0) => new(value, 0f, null, null);

    [Fact]
    public void Raising_by_name_calls_the_listeners_of_that_event_only()
    {
        _stage.Add("Level", true, Event(GameEventNames.ProductConsumed));
        _stage.Add("Display", true, Event(GameEventNames.UpdateUI));
        var payload = Payload(3);
        GameEventParameters? received = null;
        // Adds a response behind the stage's own, so the probe is both counted in Calls and able
        // to keep the payload it was given.
        _stage.Add("Probe", true, Event(GameEventNames.ProductConsumed)).response.Add(p => received = p);

        EventsManager.Instance!.RaiseEvent("ProductConsumed", payload);

        Assert.Equal(new[] { "Level", "Probe" }, _stage.Calls);
        // The listener gets the caller's own object, not an equal copy.
        Assert.Same(payload, received);
        Assert.Empty(_stage.World.Console.Entries);
    }

    /// <summary>
    /// Names must match exactly: other casing, a trailing space and an empty name all count as
    /// unknown. They end in a console error, not an exception.
    /// </summary>
    [Theory]
    [InlineData("gamestarted")]
    [InlineData("GameStarted ")]
    [InlineData("Unknown")]
    [InlineData("")]
    public void A_name_not_in_the_catalogue_is_reported_and_calls_nothing(string name)
    {
        _stage.Add("A", true, Event(GameEventNames.GameStarted));

        _manager.RaiseEvent(name, Payload());

        Assert.Empty(_stage.Calls);
        var error = Assert.Single(_stage.World.Console.Entries);
        Assert.Equal(ConsoleLevel.Error, error.Level);
        Assert.Equal(name + " This Game Event Name Does Not Exists", error.Text);
    }

    [Fact]
    public void A_missing_name_is_reported_on_every_raise()
    {
        _catalogue.Remove(Event(GameEventNames.GameStarted));

        // Unlike an empty catalogue entry, an unknown name is reported anew each time: three
        // raises, three errors.
        for (var i = 0; i < 3; i++) _manager.RaiseEvent("GameStarted", Payload());

        Assert.Equal(3, _stage.World.Console.Lines(ConsoleLevel.Error).Count(l => l == "GameStarted This Game Event Name Does Not Exists"));
    }

    [Fact]
    public void An_empty_catalogue_entry_is_skipped_and_reported_once()
    {
        // Pushes the later events back by one place. "LevelRestarted" lies behind the gap, so
        // finding it shows that the search goes on past a null entry.
        _catalogue.Insert(2, null);
        _stage.Add("A", true, Event(GameEventNames.LevelRestarted));

        _manager.RaiseEvent("LevelRestarted", Payload());
        _manager.RaiseEvent("LevelRestarted", Payload());

        Assert.Equal(new[] { "A", "A" }, _stage.Calls);
        var error = Assert.Single(_stage.World.Console.Entries);
        Assert.Equal("ERROR: EventsManager on 'Events' has an empty entry at position 2 of its game events; it is skipped", error.Text);
    }

    [Fact]
    public void A_name_that_occurs_twice_is_reported_and_raises_nothing()
    {
        // Both objects carry the same name and each has a listener. Neither is called, so the
        // manager does not settle for the first match.
        var twin = new GameEvent(GameEventNames.UpdateUI);
        _catalogue.Add(twin);
        _stage.Add("A", true, Event(GameEventNames.UpdateUI));
        _stage.Add("B", true, twin);

        _manager.RaiseEvent("UpdateUI", Payload());

        Assert.Empty(_stage.Calls);
        Assert.Equal("ERROR: The game event \"UpdateUI\" occurs more than once in the catalogue; it was not raised",
            Assert.Single(_stage.World.Console.Entries).Text);
    }

    [Fact]
    public void The_newest_manager_is_the_one_in_use()
    {
        Assert.Same(_manager, EventsManager.Instance);

        var newer = AddManager("Newer", GameEventCatalogue.CreateAll());
        Assert.Same(newer, EventsManager.Instance);

        // Creating another world is enough to clear Instance, even though the earlier world and
        // its managers still exist.
        using var fresh = new World(new WorldOptions { WriteLogFile = false, DataFolder = Path.Combine(Path.GetTempPath(), "seafloor-tests", Guid.NewGuid().ToString("N")) });
        Assert.Null(EventsManager.Instance);
    }
}
