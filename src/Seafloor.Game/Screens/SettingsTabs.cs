namespace Seafloor.Game.Screens;

/// <summary>Where the settings screen puts its tabs: a column beside the page, rows above it, or one page at a time behind two arrows.</summary>
internal enum SettingsTabs { Column, Grid, Arrows }
