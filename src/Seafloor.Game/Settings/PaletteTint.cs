using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Settings;

/// <summary>
/// Gives a collectible's or urchin's model the colour of the chosen palette, now and whenever
/// the palette changes. <see cref="Kind"/> is the collectible's name, or "Urchin".
/// </summary>
public sealed class PaletteTint : Component
{
    public const string UrchinKind = "Urchin";

    public string Kind { get; set; } = string.Empty;
    public MeshRenderer? Target { get; set; }

    private Vector4 _authored;
    private bool _taken;
    private PlayerSettings? _settings;
    private Action? _onChanged;

    protected override void OnActivated()
    {
        _settings ??= PlayerSettings.Of(World);
        _onChanged ??= Apply;
        _settings.Changed += _onChanged;
        Apply();
    }

    protected override void OnDeactivated()
    {
        if (_settings is not null && _onChanged is not null) _settings.Changed -= _onChanged;
    }

    public void Apply()
    {
        var renderer = Target ?? GetComponent<MeshRenderer>();
        if (renderer is null || _settings is null) return;
        if (!_taken) { _authored = renderer.Material.Color; _taken = true; }
        var colour = Kind == UrchinKind
            ? ColourPalette.Urchin(_settings.Palette, _authored)
            : ColourPalette.Collectible(_settings.Palette, Kind, _authored);
        if (renderer.Material.Color != colour) renderer.Material.Color = colour;
    }
}
