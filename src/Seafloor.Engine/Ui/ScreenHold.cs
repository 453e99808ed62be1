namespace Seafloor.Engine.Ui;

/// <summary>What waits while a screen is open, whatever lies above it.</summary>
public enum ScreenHold
{
    /// <summary>Play goes on underneath.</summary>
    None = 0,
    /// <summary>Timers the player plays against (the bonus countdown) stop; the rest goes on.</summary>
    Countdown = 1,
    /// <summary>Game time stands still (and with it every countdown).</summary>
    Game = 2,
}
