using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Settings;

/// <summary>
/// Gives a collectible's or urchin's model the colour of the chosen palette when it is made;
/// <see cref="PaletteKeeper"/> recolours the live ones when the palette changes. <see cref="Kind"/>
/// is the collectible's name, or "Urchin".
/// </summary>
public sealed class PaletteTint : Component
{
    public const string UrchinKind = "Urchin";

    /// <summary>The grey copy of a model that the colour-blind palettes tint (its own colours would fight the tint).</summary>
    public const string PlainSuffix = ".plain";

    public string Kind { get; set; } = string.Empty;
    public MeshRenderer? Target { get; set; }

    private Vector4 _authored;
    private string _authoredMesh = string.Empty;
    private bool _taken;

    // Not an event subscription per item: a level holds thousands, and each joining a
    // multicast event copies the whole list.
    protected override void OnCreated() => Apply(World.Services.Get<PlayerSettings>().Palette);

    public void Apply(PaletteKind palette)
    {
        var renderer = Target ?? GetComponent<MeshRenderer>();
        if (renderer is null) return;
        if (!_taken) { _authored = renderer.Material.Color; _authoredMesh = renderer.Mesh; _taken = true; }
        var mesh = palette != PaletteKind.Standard && World.Meshes.Find(_authoredMesh + PlainSuffix) is not null ? _authoredMesh + PlainSuffix : _authoredMesh;
        if (renderer.Mesh != mesh) renderer.Mesh = mesh;
        var colour = Kind == UrchinKind
            ? ColourPalette.Urchin(palette, _authored)
            : ColourPalette.Collectible(palette, Kind, _authored);
        if (renderer.Material.Color != colour) renderer.Material.Color = colour;
    }
}
