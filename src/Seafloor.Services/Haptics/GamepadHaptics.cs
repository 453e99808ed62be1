namespace Seafloor.Services.Haptics;

/// <summary>
/// Haptics for the desktop. Every pulse is recorded; a pulse that allows gamepad rumble is
/// handed to <see cref="Rumble"/>, which the window sets to drive the gamepads it has. With no
/// window (headless runs, tests) nothing rumbles and the record is all there is.
/// There is no plain vibration on a desktop, so the vibration fallback is recorded only.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    public const int AllControllers = -1;

    /// <summary>How many recent pulses are kept; the count goes on past it.</summary>
    public const int KeptPulses = 256;

    // A soft impact is a light, short thump: mostly the low motor.
    private static readonly GamepadRumble SoftImpactRumble = new(AllControllers, 0.35f, 0.15f, 0.08f);

    private readonly object _gate = new();
    private readonly Queue<HapticPulse> _recent = new();
    private int _count;

    /// <summary>
    /// Set by the window. Called on the thread that played the pulse (the game's main thread,
    /// which is also the window's), so it may call the window library directly.
    /// </summary>
    public Action<GamepadRumble>? Rumble { get; set; }

    public int PulseCount
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>The most recent pulses, oldest first.</summary>
    public IReadOnlyList<HapticPulse> Pulses
    {
        get { lock (_gate) return _recent.ToArray(); }
    }

    public void Play(HapticPulse pulse)
    {
        lock (_gate)
        {
            _count++;
            if (_recent.Count == KeptPulses) _recent.Dequeue();
            _recent.Enqueue(pulse);
        }
        if (!pulse.AllowGamepadRumble || Rumble is not { } rumble) return;
        try
        {
            rumble(RumbleFor(pulse));
        }
        catch (Exception)
        {
            // A gamepad that went away mid-pulse is no reason to disturb the game.
        }
    }

    /// <summary>The motor strengths for a pulse; soft impact is the only kind there is.</summary>
    public static GamepadRumble RumbleFor(HapticPulse pulse) =>
        SoftImpactRumble with { ControllerNumber = pulse.ControllerNumber };

    public void Clear()
    {
        lock (_gate)
        {
            _recent.Clear();
            _count = 0;
        }
    }
}
