using System.Numerics;

namespace Seafloor.Game.Settings;

/// <summary>
/// The colours of each palette. The colour-blind palettes tint grey copies of the models (see
/// <see cref="PaletteTint.PlainSuffix"/>) and keep the kinds apart by lightness as well as hue:
/// collectibles light and in hues the condition keeps apart, urchins near black, so a grey
/// picture still tells them apart (their shapes differ too).
/// </summary>
public static class ColourPalette
{
    private static Vector4 C(float r, float g, float b, float a = 1) => new(r, g, b, a);

    /// <summary>The tint of a collectible of kind <paramref name="kind"/> ("Pearl", "Shell", ...).</summary>
    public static Vector4 Collectible(PaletteKind palette, string kind, Vector4 authored) => palette switch
    {
        PaletteKind.Deuteranopia or PaletteKind.Protanopia => kind switch
        {
            "Pearl" => C(1f, 1f, 1f),
            "Shell" => C(1f, 0.95f, 0.45f),
            "Starfish" => C(1f, 0.72f, 0.25f),
            "Clam" => C(0.55f, 0.8f, 1f),
            "Coral" => C(0.92f, 0.68f, 1f),
            _ => authored,
        },
        PaletteKind.Tritanopia => kind switch
        {
            "Pearl" => C(1f, 1f, 1f),
            "Shell" => C(1f, 0.72f, 0.78f),
            "Starfish" => C(1f, 0.5f, 0.42f),
            "Clam" => C(0.45f, 0.95f, 0.95f),
            "Coral" => C(1f, 0.45f, 0.75f),
            _ => authored,
        },
        _ => authored,
    };

    /// <summary>The tint of an urchin: dark in every safe palette, so it never reads as a find.</summary>
    public static Vector4 Urchin(PaletteKind palette, Vector4 authored) => palette switch
    {
        PaletteKind.Deuteranopia or PaletteKind.Protanopia => C(0.1f, 0.1f, 0.22f, authored.W),
        PaletteKind.Tritanopia => C(0.22f, 0.06f, 0.06f, authored.W),
        _ => authored,
    };

    /// <summary>An interface colour for its role, with the authored one's transparency unless high contrast makes it solid.</summary>
    public static Vector4 Interface(PaletteKind palette, bool highContrast, LookRole role, Vector4 authored)
    {
        var colour = role switch
        {
            LookRole.Accent => palette switch
            {
                PaletteKind.Deuteranopia or PaletteKind.Protanopia => C(0.95f, 0.7f, 0.05f),
                PaletteKind.Tritanopia => C(1f, 0.42f, 0.42f),
                _ => authored,
            },
            LookRole.Primary => palette switch
            {
                PaletteKind.Deuteranopia or PaletteKind.Protanopia => C(0f, 0.42f, 0.72f),
                PaletteKind.Tritanopia => C(0f, 0.55f, 0.55f),
                _ => authored,
            },
            LookRole.Secondary => palette == PaletteKind.Standard ? authored : C(0.38f, 0.38f, 0.42f),
            _ => authored,
        };
        if (!highContrast) return colour with { W = authored.W };
        return role switch
        {
            LookRole.Panel => C(0f, 0.02f, 0.05f),
            LookRole.Track => C(0.45f, 0.45f, 0.45f),
            LookRole.Primary => Darker(colour, 0.7f),
            LookRole.Secondary => Darker(colour, 0.7f),
            _ => colour with { W = 1 },
        };
    }

    /// <summary>Text on a background: dark ink on light colours, white on dark ones.</summary>
    public static Vector4 InkOn(Vector4 background) =>
        Luminance(background) > 0.55f ? C(0.08f, 0.06f, 0.02f) : C(1f, 1f, 1f);

    public static float Luminance(Vector4 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

    private static Vector4 Darker(Vector4 c, float f) => new(c.X * f, c.Y * f, c.Z * f, 1);
}
