namespace Seafloor.Game.Settings;

/// <summary>What an interface colour is for, so palettes and high contrast can change it.</summary>
public enum LookRole
{
    /// <summary>Kept as drawn.</summary>
    None,
    /// <summary>The dark panels behind texts and buttons.</summary>
    Panel,
    /// <summary>Gold: coins, stars, the progress bar, the reward button.</summary>
    Accent,
    /// <summary>The usual button colour.</summary>
    Primary,
    /// <summary>Buttons that leave or turn something off.</summary>
    Secondary,
    /// <summary>The faint track behind a bar or slider.</summary>
    Track,
}
