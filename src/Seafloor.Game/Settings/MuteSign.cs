using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Settings;

/// <summary>
/// Shows its object's children while the sound is muted, or while there is no sound device to
/// play it on, and hides them otherwise.
/// </summary>
public sealed class MuteSign : Component
{
    public const string NoDevice = "No sound device";

    private PlayerSettings? _settings;
    private SoundOutput? _output;
    private Action? _onChanged;

    protected override void OnCreated()
    {
        _settings = World.Services.Get<PlayerSettings>();
        _output = World.Services.Get<SoundOutput>();
        _onChanged = Apply;
        // Listening from creation to destruction: the sign's own object is what gets switched.
        _settings.Changed += _onChanged;
        _output.Changed += _onChanged;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_settings is not null && _onChanged is not null) _settings.Changed -= _onChanged;
        if (_output is not null && _onChanged is not null) _output.Changed -= _onChanged;
    }

    private void Apply()
    {
        if (_settings is null || _output is null || SceneObject.IsDestroyed) return;
        var shown = _settings.Muted || _output.Missing;
        if (SceneObject.ActiveSelf != shown) SceneObject.SetActive(shown);
        if (!shown || SceneObject.GetComponentInChildren<UiText>() is not { } label) return;
        // With no device, muting changes nothing the player hears: say why there is no sound.
        // Else the sign names the key that brings the sound back, as it is bound.
        label.Text = _output.Missing ? NoDevice
            : _settings.Bindings.Key(InputAction.Mute, 0) is { } key ? $"Muted ({InputNames.KeyLabel(key)})" : "Muted";
    }
}
