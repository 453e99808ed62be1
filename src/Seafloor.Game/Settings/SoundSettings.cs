/*
 * Activation subscribes to the settings' change event and each change resends all levels, until
 * deactivation unsubscribes.
 */
using Seafloor.Engine.Core;
using Seafloor.Services.Audio;

namespace Seafloor.Game.Settings;

/// <summary>Hands the player's volumes and mute to the sound layer while it is live, and after every change.</summary>
public sealed class SoundSettings : Component
{
    private PlayerSettings? _settings;
    private ISoundCues? _cues;
    private Action? _onChanged;

    protected override void OnActivated()
    {
        _settings ??= World.Services.Get<PlayerSettings>();
        // While this is null, Apply sends nothing; the next activation looks again.
        _cues ??= World.Services.Find<ISoundCues>();
        _onChanged ??= Apply;
        _settings.Changed += _onChanged;
        // Catches up on changes made while inactive, which were not heard here.
        Apply();
    }

    protected override void OnDeactivated()
    {
        if (_settings is not null && _onChanged is not null) _settings.Changed -= _onChanged;
    }

    private void Apply()
    {
        if (_settings is not null) _cues?.SetLevels(LevelsOf(_settings));
    }

    /// <summary>
    /// Volumes 60 and 80 give 0.6 and 0.8 even when muted; mute travels separately.
    /// </summary>
    public static SoundLevels LevelsOf(PlayerSettings settings) =>
        new(settings.MusicVolume / 100f, settings.EffectsVolume / 100f, settings.Muted);
}
