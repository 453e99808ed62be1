using Seafloor.Engine.Core;

namespace Seafloor.Engine.Ui;

/// <summary>
/// Makes the object and everything under it one screen of the interface: while it is open and
/// in charge its buttons take focus and presses, and nothing of the screens under it does.
/// It is open while its object is active and it has not been closed. A closed screen is not
/// drawn (beyond <see cref="Close"/>'s leaving time) and never pressable, wherever it was slid to.
/// </summary>
public sealed class UiScreen : Component, IScreen
{
    private bool _closed;
    private double _drawnUntil = double.NegativeInfinity;

    /// <summary>Where it sits among the screens (see <see cref="IScreen.Order"/>).</summary>
    public int Order { get; set; }

    public ScreenHold Holds { get; set; } = ScreenHold.Countdown;

    /// <summary>For a screen that waits closed until it is called for (the level-complete panel).</summary>
    public bool StartsClosed { init => _closed = value; }

    /// <summary>The button Esc and Back press (a Close or Later); without one Back goes to whatever lies behind the game.</summary>
    public UiButton? BackButton { get; set; }

    /// <summary>
    /// The button focus starts on whenever this screen takes charge, so the first Enter acts on it
    /// (the safe way on: Collect, Cancel, Later). Without one, the first Enter only shows where focus is.
    /// </summary>
    public UiButton? DefaultButton { get; set; }

    /// <summary>What Esc and Back do instead of pressing <see cref="BackButton"/> (a screen with steps to undo first); true when it acted.</summary>
    public Func<bool>? BackAction { get; set; }

    /// <summary>Keys the interface does not route itself (arrows, digits) while this screen is in charge; true when one acted.</summary>
    public Func<InputKey, bool>? OtherKeys { get; set; }

    /// <summary>The mouse wheel's notches (positive away from the player) while this screen is in charge; true when it scrolled.</summary>
    public Func<int, bool>? Wheel { get; set; }

    public bool IsOpen => !_closed && IsLive;

    /// <summary>Open, or closed so recently that it is still seen leaving.</summary>
    public bool IsDrawn => IsOpen || (IsLive && World.Time.UnscaledNow < _drawnUntil);

    public void Open() => _closed = false;

    /// <summary>Closes at once for input; it stays drawn for <paramref name="leaveSeconds"/> of real time while it animates away.</summary>
    public void Close(float leaveSeconds = 0f)
    {
        if (_closed) return;
        _closed = true;
        _drawnUntil = World is null ? double.NegativeInfinity : World.Time.UnscaledNow + leaveSeconds;
    }

    public bool Back()
    {
        if (BackAction is not null) return BackAction();
        return BackButton is not null && World.Ui.IsPressable(BackButton) && BackButton.Press();
    }

    // Its buttons are routed by the interface itself.
    public bool Handle(in InputEvent input) => false;

    protected internal override void OnActivated() => World.Ui.Screens.Add(this);
    protected internal override void OnDeactivated() => World.Ui.Screens.Remove(this);
}
