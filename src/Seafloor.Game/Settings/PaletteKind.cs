namespace Seafloor.Game.Settings;

/// <summary>The colours items, urchins and the interface are drawn in.</summary>
public enum PaletteKind
{
    Standard,
    Deuteranopia,
    Protanopia,
    Tritanopia,
}
