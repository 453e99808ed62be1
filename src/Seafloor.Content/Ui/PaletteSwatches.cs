using System.Numerics;
using Seafloor.Content.Templates;
using Seafloor.Game.Settings;

namespace Seafloor.Content.Ui;

/// <summary>
/// What the Colour page shows of a palette before the player leaves the screen: each find, both
/// urchins and the interface's two signal colours, in the colours the palette gives them.
/// </summary>
public static class PaletteSwatches
{
    public const string Label = "In this palette";

    private static readonly int Finds = CollectibleTemplates.All.Length;

    public static readonly string[] Names = [.. CollectibleTemplates.All.Select(c => c.Name), "Urchin", "Big urchin", "Buttons", "Highlights"];

    /// <summary>The sand the item swatches lie on, near the sea floor's own colour, so a palette is judged where it is seen.</summary>
    public static readonly Vector4 Sand = new(0.62f, 0.66f, 0.56f, 1);

    /// <summary>True for the swatches of things lying on the sea floor (finds and urchins), false for the interface's.</summary>
    public static bool LiesOnSand(int index) => index < Finds + 2;

    public static Vector4 Colour(PaletteKind palette, bool highContrast, int index)
    {
        if (index < Finds)
        {
            var (name, _, authored) = CollectibleTemplates.All[index];
            return ColourPalette.Collectible(palette, name, authored);
        }
        var past = index - Finds;
        return past switch
        {
            0 => ColourPalette.Urchin(palette, EnemyTemplates.UrchinColor),
            1 => ColourPalette.Urchin(palette, EnemyTemplates.BigUrchinColor),
            2 => ColourPalette.Interface(palette, highContrast, LookRole.Primary, GameUi.Sea) with { W = 1 },
            _ => ColourPalette.Interface(palette, highContrast, LookRole.Accent, GameUi.Gold) with { W = 1 },
        };
    }
}
