namespace Seafloor.Game.Settings;

/// <summary>How a row of the settings screen looks and what its controls do.</summary>
public enum SettingKind
{
    /// <summary>A number stepped between bounds: ‹ value ›, left and right step it.</summary>
    Slider,
    /// <summary>On or off: pressing flips it.</summary>
    Toggle,
    /// <summary>One of a few named choices: ‹ choice ›, pressing takes the next.</summary>
    Choice,
    /// <summary>A button that does something, perhaps after a confirmation.</summary>
    Action,
    /// <summary>A value shown, not changed (statistics).</summary>
    Info,
    /// <summary>The keys and gamepad button of one input action.</summary>
    Binding,
    /// <summary>Colours side by side, each over its name: what a choice on the page looks like, shown, not changed.</summary>
    Swatches,
}
