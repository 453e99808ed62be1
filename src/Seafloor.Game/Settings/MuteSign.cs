using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Settings;

/// <summary>Shows its object's children while the sound is muted, and hides them otherwise.</summary>
public sealed class MuteSign : Component
{
    private PlayerSettings? _settings;
    private Action? _onChanged;

    protected override void OnCreated()
    {
        _settings = World.Services.Get<PlayerSettings>();
        _onChanged = Apply;
        // Listening from creation to destruction: the sign's own object is what gets switched.
        _settings.Changed += _onChanged;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_settings is not null && _onChanged is not null) _settings.Changed -= _onChanged;
    }

    private void Apply()
    {
        if (_settings is null || SceneObject.IsDestroyed) return;
        if (SceneObject.ActiveSelf != _settings.Muted) SceneObject.SetActive(_settings.Muted);
        // The sign names the key that brings the sound back, as it is bound.
        if (_settings.Muted && SceneObject.GetComponentInChildren<UiText>() is { } label)
            label.Text = _settings.Bindings.Key(InputAction.Mute, 0) is { } key ? $"Muted ({InputNames.KeyLabel(key)})" : "Muted";
    }
}
