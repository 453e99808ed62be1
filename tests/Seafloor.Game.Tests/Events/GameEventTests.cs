/*
 * Checks the rules by which a GameEvent walks its listeners, above all when listeners leave, join
 * or raise again in the middle of a raise. ListenerStage records each call and runs steps scripted
 * with When, which lets a test change subscriptions from inside a response. Scripted steps run
 * once, on the listener's next call, so a second raise shows the state the first one left behind.
 */
using Seafloor.Game.Events;

namespace Seafloor.Game.Tests.Events;

public sealed class GameEventTests : IDisposable
{
    private readonly ListenerStage _stage = new();
    private readonly GameEvent _event = new("Tested");

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Listeners_are_called_in_the_order_they_subscribed()
    {
        // The names are added out of alphabetical order, so that only subscription order can give
        // "CAB".
        _stage.Add("C", true, _event);
        _stage.Add("A", true, _event);
        _stage.Add("B", true, _event);

        Assert.Equal("CAB", _stage.Raise(_event));

        // Leaving and coming back puts a listener at the end.
        _stage["C"].SetActive(false);
        _stage["C"].SetActive(true);
        Assert.Equal("ABC", _stage.Raise(_event));
    }

    [Fact]
    public void Subscribing_twice_keeps_one_entry_and_one_call()
    {
        // The event is listed twice and then registered by hand as well, so both routes must
        // ignore a repeat.
        var listener = _stage.Add("A", true, _event, _event);
        _event.Register(listener);

        Assert.Single(_event.eventListeners);
        Assert.Equal("A", _stage.Raise(_event));
    }

    [Fact]
    public void Leaving_an_event_not_joined_changes_nothing()
    {
        _stage.Add("A", true, _event);
        var stranger = _stage.Add("B");
        // The raise sets numOfListeners to 1; a stranger's leave that wrongly lowered the count
        // would then show up as 0.
        _stage.Raise(_event);

        _event.DeRegister(stranger);

        Assert.Equal(1, _event.numOfListeners);
        Assert.Equal(new[] { "A" }, _event.eventListeners.Select(l => l.Name));
    }

    [Fact]
    public void The_walk_bound_is_the_list_length_at_the_raise_and_drops_with_every_leave()
    {
        _stage.Add("A", true, _event);
        _stage.Add("B", true, _event);
        _stage.Add("C", true, _event);
        _stage.When("A", () =>
        {
            Assert.Equal(3, _event.numOfListeners);
            _stage["B"].SetActive(false);
            Assert.Equal(2, _event.numOfListeners);
            // D joins the list but not the running walk, so the bound stays at 2 and D is first
            // called by the next raise.
            _stage.Add("D", true, _event);
            Assert.Equal(2, _event.numOfListeners);
        });

        _stage.Raise(_event);
        _stage.Raise(_event);

        // The second raise takes the list length anew: A, C and D.
        Assert.Equal(3, _event.numOfListeners);
    }

    // Steps: "A-B" when A is called, B leaves (deactivated); "AxB" B is destroyed; "A+B" B
    // becomes active; "A!" A raises the same event again. A, B and C start subscribed; D starts
    // inactive. Every listener still subscribed when its turn comes is called once per raise.
    [Theory]
    [InlineData("A-A", "ABC", "BC")]
    [InlineData("B-B", "ABC", "AC")]
    [InlineData("C-C", "ABC", "AB")]
    [InlineData("B-A", "ABC", "BC")]
    [InlineData("C-A", "ABC", "BC")]
    [InlineData("C-B", "ABC", "AC")]
    [InlineData("A-B", "AC", "AC")]
    [InlineData("A-C", "AB", "AB")]
    [InlineData("AxA", "ABC", "BC")]
    [InlineData("BxA", "ABC", "BC")]
    [InlineData("AxC", "AB", "AB")]
    [InlineData("A-A A-B", "AC", "C")]
    [InlineData("A+D", "ABC", "ABCD")]
    [InlineData("C+D", "ABC", "ABCD")]
    [InlineData("A-A B+A", "ABC", "BCA")]
    [InlineData("A+D B-D", "ABC", "ABC")]
    [InlineData("A+D A!", "AABCDBC", "ABCD")]
    [InlineData("A! B-A", "AABCBC", "BC")]
    [InlineData("A! B-C", "AABB", "AB")]
    public void Leaving_and_joining_during_a_raise(string steps, string firstRaise, string secondRaise)
    {
        foreach (var name in new[] { "A", "B", "C" }) _stage.Add(name, true, _event);
        _stage.Add("D", false, _event);
        // Steps for the same listener run in the order written, so "A-A A-B" lets A leave first
        // and then B.
        foreach (var step in steps.Split(' ')) Script(step);

        Assert.Equal(firstRaise, _stage.Raise(_event));
        Assert.Equal(secondRaise, _stage.Raise(_event));
    }

    private void Script(string step)
    {
        var who = step[..1];
        if (step[1] == '!')
        {
            // The stage removes a script before running it, so the A called by the inner raise
            // does not raise again. The event is raised directly because _stage.Raise would clear
            // the calls recorded so far.
            _stage.When(who, () => _event.Raise(new GameEventParameters(0, 0f, null, null)));
            return;
        }
        var target = step[2..];
        // The operation is chosen here, before the event is raised, so a mistyped step fails at
        // once.
        _stage.When(who, step[1] switch
        {
            '-' => () => _stage[target].SetActive(false),
            '+' => () => _stage[target].SetActive(true),
            'x' => () => _stage.World.Destroy(_stage[target]),
            _ => throw new ArgumentException($"Unknown step {step}"),
        });
    }

    [Fact]
    public void A_response_that_raises_another_event_runs_it_to_the_end_first()
    {
        var other = new GameEvent("Other");
        _stage.Add("A", true, _event);
        _stage.Add("B", true, _event);
        _stage.Add("X", true, other);
        _stage.Add("Y", true, other);
        _stage.When("A", () => other.Raise(new GameEventParameters(0, 0f, null, null)));

        // The inner raise finishes X and Y before the outer one moves on to B.
        Assert.Equal("AXYB", _stage.Raise(_event));
    }

    [Fact]
    public void Every_listener_of_one_raise_gets_the_same_payload()
    {
        var seen = new List<GameEventParameters>();
        foreach (var name in new[] { "A", "B" }) _stage.Add(name, true, _event).response.Add(seen.Add);
        var payload = new GameEventParameters(5, 0.5f, _stage["A"], "s");

        _stage.Raise(_event, payload);

        Assert.Equal(2, seen.Count);
        Assert.All(seen, p => Assert.Same(payload, p));
        Assert.Equal((5, 0.5f, "s"), (payload.IntegerEventValue, payload.FloatEventValue, payload.StringEventValue));
        Assert.Same(_stage["A"], payload.GameObjectEventValue);
    }

    [Fact]
    public void A_failing_response_ends_the_raise_and_the_next_raise_walks_afresh()
    {
        _stage.Add("A", true, _event);
        _stage.Add("B", true, _event);
        _stage.When("A", () => throw new InvalidOperationException("boom"));

        Assert.Throws<InvalidOperationException>(() => _stage.Raise(_event));
        // The exception left the raise before B's turn.
        Assert.Equal("A", string.Concat(_stage.Calls));

        // A leaves after a raise that was cut short; a position kept from that walk must not make
        // the next raise skip B.
        _stage["A"].SetActive(false);
        Assert.Equal("B", _stage.Raise(_event));
    }
}
