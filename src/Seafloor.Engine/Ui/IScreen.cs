namespace Seafloor.Engine.Ui;

/// <summary>
/// A screen on the interface's stack. The open screen highest in the order is in charge: it
/// alone hears Esc / Back and the player's presses. A screen made of the interface's own
/// buttons is a <see cref="UiScreen"/>; a screen the game draws itself implements this and
/// is handed every input event while it is in charge.
/// </summary>
public interface IScreen
{
    /// <summary>
    /// Where the screen sits among the others, from the bottom: an open screen of a higher order
    /// is in charge over any of a lower one; within one order the one opened last is on top.
    /// The game names its orders; the stack only compares them.
    /// </summary>
    int Order { get; }

    bool IsOpen { get; }

    /// <summary>What waits under this screen while it is open.</summary>
    ScreenHold Holds { get; }

    /// <summary>Esc or Back while this screen is in charge: true when it acted (usually by closing).</summary>
    bool Back();

    /// <summary>Any other input event while this screen is in charge; true when it acted (a sound-worthy press).</summary>
    bool Handle(in InputEvent input);
}
