/*
 * Checks that the haptics service records the pulses it is given and passes them on to its Rumble
 * callback only when one is set and the pulse allows it. Soft builds the pulses, and a list or a
 * throwing function takes the place of the window's gamepads. Recording must not depend on the
 * rumble working.
 */
using Seafloor.Services.Haptics;

namespace Seafloor.Services.Tests.Haptics;

public class GamepadHapticsTests
{
    /// <summary>
    /// Two calls with the same arguments must give equal pulses, since a test compares a fresh one
    /// with the recorded one.
    /// </summary>
    private static HapticPulse Soft(bool allowRumble = true, int controller = GamepadHaptics.AllControllers) =>
        new(HapticKind.SoftImpact, FallbackToVibration: false, AllowGamepadRumble: allowRumble, Host: null, ControllerNumber: controller);

    [Theory]
    [InlineData(true, -1, 1)]
    [InlineData(true, 2, 1)]
    [InlineData(false, -1, 0)]
    public void A_pulse_is_recorded_and_rumbles_the_window_gamepads_only_when_allowed(bool allowRumble, int controller, int expectedRumbles)
    {
        var haptics = new GamepadHaptics();
        var rumbles = new List<GamepadRumble>();
        haptics.Rumble = rumbles.Add;

        haptics.Play(Soft(allowRumble, controller));

        Assert.Equal(Soft(allowRumble, controller), Assert.Single(haptics.Pulses));
        Assert.Equal(expectedRumbles, rumbles.Count);
        foreach (var rumble in rumbles)
        {
            Assert.Equal(controller, rumble.ControllerNumber);
            // The exact strength and length are left open, but a rumble must be above zero and
            // last at most half a second.
            Assert.InRange(rumble.LowMotor, 0.01f, 1f);
            Assert.InRange(rumble.DurationSeconds, 0.01f, 0.5f);
        }
    }

    [Fact]
    public void Without_a_window_pulses_are_only_recorded()
    {
        var haptics = new GamepadHaptics();

        haptics.Play(Soft());
        haptics.Play(Soft());

        Assert.Equal(2, haptics.PulseCount);
    }

    [Fact]
    public void A_failing_gamepad_does_not_reach_the_caller()
    {
        // The callback throws on each call; Play must swallow that and still count the pulse.
        var haptics = new GamepadHaptics { Rumble = _ => throw new InvalidOperationException("gamepad unplugged") };

        haptics.Play(Soft());

        Assert.Equal(1, haptics.PulseCount);
    }

    [Fact]
    public void A_long_run_keeps_only_the_recent_pulses_but_counts_all()
    {
        var haptics = new GamepadHaptics();

        for (var i = 0; i < GamepadHaptics.KeptPulses + 10; i++) haptics.Play(Soft(controller: i));

        Assert.Equal(GamepadHaptics.KeptPulses + 10, haptics.PulseCount);
        Assert.Equal(GamepadHaptics.KeptPulses, haptics.Pulses.Count);
        // The controller number doubles as the index: with 10 pulses over the limit, 0 to 9 are
        // dropped and the oldest one kept is number 10.
        Assert.Equal(10, haptics.Pulses[0].ControllerNumber);
    }
}
