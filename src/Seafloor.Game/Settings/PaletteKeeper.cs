/*
 * Listens to the settings from creation to destruction and, when the palette differs from the last
 * one applied, has each PaletteTint found in the world recolour itself.
 */
using Seafloor.Engine.Core;

namespace Seafloor.Game.Settings;

/// <summary>Recolours every live item and urchin when the player picks another palette.</summary>
public sealed class PaletteKeeper : Component
{
    private PlayerSettings? _settings;
    private Action? _onChanged;
    private PaletteKind _applied;

    protected override void OnCreated()
    {
        _settings = World.Services.Get<PlayerSettings>();
        // Tints colour themselves on creation, so only a later switch needs a pass.
        _applied = _settings.Palette;
        _onChanged = OnSettingsChanged;
        _settings.Changed += _onChanged;
    }

    protected override void OnDestroyed()
    {
        if (_settings is not null && _onChanged is not null) _settings.Changed -= _onChanged;
    }

    private void OnSettingsChanged()
    {
        // Changed also reports settings such as mute, so an unchanged palette stops here, before
        // the world search.
        if (_settings is null || _settings.Palette == _applied) return;
        _applied = _settings.Palette;
        foreach (var tint in World.FindComponents<PaletteTint>()) tint.Apply(_applied);
    }
}
