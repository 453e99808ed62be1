namespace Seafloor.Game.Screens;

/// <summary>How the settings screen is laid out (tests and screenshots check each).</summary>
public enum SettingsArrangement
{
    /// <summary>The tabs in a column left of the rows.</summary>
    Wide,
    /// <summary>The tabs in rows above the rows (a tall window).</summary>
    Tall,
    /// <summary>Whatever the room allows: tabs above or one page at a time, labels beside or above, rows scrolled.</summary>
    Flowing,
}
