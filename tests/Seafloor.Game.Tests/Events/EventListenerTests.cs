/*
 * Checks when an EventListener joins and leaves the events it is configured with, and how it
 * answers a raise. The stage supplies a world and named objects, and its Raise returns the names
 * of the listeners called. Switching an object on or off, or destroying it, drives the
 * subscriptions, which the tests read directly from each event's eventListeners.
 */
using Seafloor.Engine.Diagnostics;
using Seafloor.Game.Events;

namespace Seafloor.Game.Tests.Events;

public sealed class EventListenerTests : IDisposable
{
    private readonly ListenerStage _stage = new();
    private readonly GameEvent _first = new("First");
    private readonly GameEvent _second = new("Second");

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_listener_is_subscribed_exactly_while_it_is_active()
    {
        var listener = _stage.Add("A", true, _first, _second);
        Assert.Contains(listener, _first.eventListeners);
        Assert.Contains(listener, _second.eventListeners);

        _stage["A"].SetActive(false);
        Assert.Empty(_first.eventListeners);
        Assert.Empty(_second.eventListeners);
        Assert.Equal("", _stage.Raise(_first));

        _stage["A"].SetActive(true);
        Assert.Equal("A", _stage.Raise(_first));

        // The object is active again here, so destroying it has to end live subscriptions by
        // itself, without a deactivation first.
        _stage.World.Destroy(_stage["A"]);
        Assert.Empty(_first.eventListeners);
        Assert.Empty(_second.eventListeners);
    }

    [Fact]
    public void A_listener_created_inactive_joins_nothing_until_activated()
    {
        _stage.Add("A", false, _first);
        Assert.Empty(_first.eventListeners);

        // Destroying an object that never joined must not fail or leave an entry behind.
        _stage.World.Destroy(_stage["A"]);
        Assert.Empty(_first.eventListeners);
    }

    [Fact]
    public void Responses_run_in_their_configured_order_with_the_raised_payload()
    {
        // The stage has already added a first response, the one that writes "A" to Calls, so the
        // two added below run second and third.
        var listener = _stage.Add("A", true, _first);
        var seen = new List<string>();
        listener.response.Add(p => seen.Add("second " + p.IntegerEventValue));
        listener.response.Add(p => seen.Add("third " + p.IntegerEventValue));

        _stage.Raise(_first, new GameEventParameters(4, 0f, null, null));

        Assert.Equal(new[] { "A" }, _stage.Calls);
        Assert.Equal(new[] { "second 4", "third 4" }, seen);
    }

    [Fact]
    public void An_empty_entry_in_the_events_is_skipped_and_reported_once()
    {
        // The gap sits between two real events, which shows that the entries after it are still
        // joined.
        _stage.Add("A", true, _first, null, _second);

        Assert.Equal("A", _stage.Raise(_first));
        Assert.Equal("A", _stage.Raise(_second));
        // Switching off and on walks through the events again; the single console entry below
        // shows that the gap is not reported a second time.
        _stage["A"].SetActive(false);
        _stage["A"].SetActive(true);

        var error = Assert.Single(_stage.World.Console.Entries);
        Assert.Equal(ConsoleLevel.Error, error.Level);
        Assert.Equal("ERROR: EventListener on 'A' has an empty entry at position 1 of its events; it is skipped", error.Text);

        _stage["A"].SetActive(false);
        Assert.Empty(_first.eventListeners);
        Assert.Empty(_second.eventListeners);
    }

    [Fact]
    public void A_listener_leaves_what_it_joined_even_if_its_events_were_edited_meanwhile()
    {
        var listener = _stage.Add("A", true, _first);
        // Swaps the configured event while the listener is still joined to the old one. Leaving by
        // the current list would strand it in the first event, so it has to remember what it
        // joined.
        listener.events.Clear();
        listener.events.Add(_second);

        _stage["A"].SetActive(false);

        Assert.Empty(_first.eventListeners);
        Assert.Empty(_second.eventListeners);
    }
}
