/*
 * Follows a collectible from dormant to awake, touched and removed. Tests start the swimmer far
 * away, run a frame so the item settles as dormant, then move the swimmer onto it. The proximity
 * volume wakes the item in one physics step and the body touches it in the next, which is why most
 * tests go through WakeAndTouch. The results are read from the events recorded by the stage, the
 * item's label and mesh, and the haptics service. Removal comes a second after the touch, so
 * several tests depend on how much time has run since then.
 */
using System.Numerics;
using Seafloor.Engine.Physics;
using Seafloor.Game.Gameplay;
using Seafloor.Services.Haptics;

namespace Seafloor.Game.Tests.Gameplay;

public class ConsumableProductTests
{
    /// <summary>
    /// Forty units away is beyond the largest proximity radius used here, 8, so an item at the
    /// origin stays asleep.
    /// </summary>
    private static readonly Vector3 Far = new(-40, 0, 0);

    // One physics step wakes the item (its touch volume turns on), the next one touches it.
    private static void WakeAndTouch(PlayStage s) => s.T.Host.RunFrames(2);

    [Fact]
    public void A_new_collectible_is_dormant_and_labelled_with_its_value()
    {
        using var s = new PlayStage();
        var item = s.Collectible(Vector3.Zero, value: 4);
        Assert.False(item.consumableMesh!.Enabled);
        Assert.False(item.GetComponent<BoxCollider>()!.Enabled);
        s.T.Host.RunFrame();
        Assert.Equal("4", item.consumableValue!.Text);
    }

    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(3, 0.5f)]
    public void A_touch_reports_the_value_shows_the_label_and_removes_the_item_a_second_later(int value, float scaled)
    {
        using var s = new PlayStage();
        var player = s.Swimmer(Far);
        var item = s.Collectible(Vector3.Zero, value, scaled);
        s.T.Host.RunFrame();

        player.Position = Vector3.Zero;
        WakeAndTouch(s);
        var payload = Assert.Single(s.RaisedAs("ProductConsumed"));
        Assert.Equal((value, scaled, null, null), (payload.IntegerEventValue, payload.FloatEventValue, payload.GameObjectEventValue, payload.StringEventValue));
        Assert.True(item.collectableCanvas!.ActiveSelf);
        Assert.False(item.consumableMesh!.Enabled);
        Assert.Equal(value.ToString(), item.consumableValue!.Text);

        // The two waits bracket the one-second delay: 0.96 seconds after the touch the item is
        // still there, and at 1.02 seconds it is gone.
        s.T.Host.RunSeconds(0.96);
        Assert.False(item.SceneObject.IsDestroyed);
        s.T.Host.RunSeconds(0.06);
        Assert.True(item.SceneObject.IsDestroyed);
        Assert.False(item.collectableCanvas.ActiveSelf);
    }

    [Fact]
    public void The_event_is_answered_before_the_label_and_the_removal()
    {
        using var s = new PlayStage();
        var player = s.Swimmer(Far);
        var item = s.Collectible(Vector3.Zero);
        // Starts as null so that a response that never ran also fails the test, because
        // Assert.False rejects null as well as true.
        bool? labelShownDuringRaise = null;
        s.On("ProductConsumed", _ => labelShownDuringRaise = item.collectableCanvas!.ActiveSelf);
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        WakeAndTouch(s);
        Assert.False(labelShownDuringRaise);
        Assert.True(item.collectableCanvas!.ActiveSelf);
    }

    /// <summary>
    /// Each case breaks one condition only: the right tag after completion, or the wrong tag before
    /// it.
    /// </summary>
    [Theory]
    [InlineData(true, "Player")]
    [InlineData(false, "Enemy")]
    public void A_touch_after_completion_or_by_something_else_does_nothing(bool completed, string tag)
    {
        using var s = new PlayStage();
        var player = s.Swimmer(Far);
        // The tag is changed on the body child, because that is the collider that touches the
        // item. The swimmer's root carries no tag of its own.
        player.FindChild("Body")!.Tag = tag;
        var item = s.Collectible(Vector3.Zero);
        s.Ui.isLevelCompleted = completed;
        var haptics = new GamepadHaptics();
        s.World.Services.Add<IHaptics>(haptics);
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        // Runs past the one-second removal delay, so a removal started by mistake would have
        // happened by the time of the checks.
        s.T.Host.RunSeconds(1.5);
        Assert.Empty(s.RaisedAs("ProductConsumed"));
        Assert.False(item.collectableCanvas!.ActiveSelf);
        Assert.False(item.SceneObject.IsDestroyed);
        Assert.Equal(0, haptics.PulseCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_touch_pulses_a_soft_impact_only_while_haptics_are_on(bool enabled, int pulses)
    {
        using var s = new PlayStage();
        var haptics = new GamepadHaptics();
        s.World.Services.Add<IHaptics>(haptics);
        s.Ui.isHepticEnabled = enabled;
        var player = s.Swimmer(Far);
        var item = s.Collectible(Vector3.Zero);
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        WakeAndTouch(s);
        Assert.Single(s.RaisedAs("ProductConsumed"));
        Assert.Equal(pulses, haptics.PulseCount);
        if (pulses == 0) return;
        var pulse = haptics.Pulses[0];
        Assert.Equal(new HapticPulse(HapticKind.SoftImpact, false, true, item, -1), pulse);
    }

    [Fact]
    public void The_touch_that_completes_the_level_still_labels_pulses_and_removes_its_item()
    {
        using var s = new PlayStage();
        var haptics = new GamepadHaptics();
        s.World.Services.Add<IHaptics>(haptics);
        // Completes the level from inside the event, before the item shows its label or pulses.
        // The item must therefore not give up halfway when the flag changes during its own touch.
        s.On("ProductConsumed", _ => s.Ui.isLevelCompleted = true);
        var player = s.Swimmer(Far);
        var first = s.Collectible(Vector3.Zero);
        // Two units away is outside the touch reach of 1.25 (box half 0.75 plus body 0.5) but
        // inside the wake radius of 5. This item is awake yet untouched when the level completes.
        var second = s.Collectible(new Vector3(0, 0, 2));
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        WakeAndTouch(s);
        Assert.True(first.collectableCanvas!.ActiveSelf);
        Assert.Equal(1, haptics.PulseCount);

        player.Position = new Vector3(0, 0, 2);
        // Long enough for the first item's removal to come due, while the swimmer rests on the
        // second item, which must now ignore it.
        s.T.Host.RunSeconds(1.1);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.False(second.SceneObject.IsDestroyed);
        Assert.Single(s.RaisedAs("ProductConsumed"));
    }

    [Fact]
    public void Waking_a_touched_item_again_does_not_count_it_twice()
    {
        using var s = new PlayStage();
        var player = s.Swimmer(Far, radius: 3);
        var item = s.Collectible(Vector3.Zero);
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        WakeAndTouch(s);
        // Out of the radius (the item sleeps), then straight back over it within the second.
        player.Position = Far;
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        // Gives the item time to wake and be touched again while its removal is still pending.
        // Neither a second event nor a visible mesh may result.
        s.T.Host.RunFrames(3);
        Assert.Single(s.RaisedAs("ProductConsumed"));
        Assert.False(item.consumableMesh!.Enabled);
    }

    [Fact]
    public void Leaving_and_re_entering_the_touch_box_within_the_second_counts_once()
    {
        using var s = new PlayStage();
        var player = s.Swimmer(Far, radius: 8);
        var item = s.Collectible(Vector3.Zero);
        s.T.Host.RunFrame();
        player.Position = Vector3.Zero;
        WakeAndTouch(s);
        // Off the touch box (half 0.75 plus the body's 0.5) but well inside the wake radius, then back.
        var beside = new Vector3(3, 0, 0);
        for (var i = 0; i < 3; i++)
        {
            player.Position = beside;
            s.T.Host.RunFrame();
            player.Position = Vector3.Zero;
            s.T.Host.RunFrame();
        }
        Assert.False(item.SceneObject.IsDestroyed); // still within its second
        Assert.Single(s.RaisedAs("ProductConsumed"));
        // The repeated exits and entries must not cancel the removal that the first touch started.
        s.T.Host.RunSeconds(1);
        Assert.True(item.SceneObject.IsDestroyed);
    }
}
