using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Settings;

/// <summary>
/// Keeps a canvas in the chosen palette and contrast: every image whose authored colour has a
/// role (<see cref="Roles"/>) is recoloured, and with high contrast every text turns solid, on
/// panels white, on light buttons dark. The canvas's scale follows the interface scale.
/// Trees built later (a settings page) are brought into line with <see cref="Apply"/>.
/// </summary>
public sealed class InterfaceLook : Component
{
    private readonly Dictionary<UiImage, Vector4> _images = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<UiText, Vector4> _texts = new(ReferenceEqualityComparer.Instance);
    private PlayerSettings? _settings;
    private Action? _onChanged;

    /// <summary>Authored colours and what they are for.</summary>
    public Dictionary<Vector4, LookRole> Roles { get; } = new();

    protected override void OnActivated()
    {
        _settings ??= World.Services.Get<PlayerSettings>();
        _onChanged ??= () => Apply(SceneObject);
        _settings.Changed += _onChanged;
        Apply(SceneObject);
    }

    protected override void OnDeactivated()
    {
        if (_settings is not null && _onChanged is not null) _settings.Changed -= _onChanged;
    }

    /// <summary>Recolours <paramref name="root"/>'s tree (the whole canvas, or a part just built).</summary>
    public void Apply(SceneObject root)
    {
        if (_settings is null) return;
        if (SceneObject.GetComponent<UiCanvas>() is { } canvas) canvas.Zoom = _settings.InterfaceScale / 100f;
        // Pages built and dropped again leave their colours behind; forget those now and then.
        if (_images.Count + _texts.Count > 512) Forget();
        root.Walk(ApplyTo);
    }

    /// <summary>Gives an image another authored colour (a tab that became the chosen one); the look applies on top at the next <see cref="Apply"/>.</summary>
    public void SetAuthored(UiImage image, Vector4 colour)
    {
        _images[image] = colour;
        image.Color = colour;
    }

    private void Forget()
    {
        foreach (var gone in _images.Keys.Where(i => i.IsDestroyed).ToList()) _images.Remove(gone);
        foreach (var gone in _texts.Keys.Where(t => t.IsDestroyed).ToList()) _texts.Remove(gone);
    }

    private void ApplyTo(SceneObject o)
    {
        var settings = _settings!;
        var image = o.GetComponent<UiImage>();
        if (image is not null)
        {
            if (!_images.TryGetValue(image, out var authored)) _images[image] = authored = image.Color;
            var role = Roles.TryGetValue(authored, out var r) ? r : LookRole.None;
            image.Color = role == LookRole.None ? authored : ColourPalette.Interface(settings.Palette, settings.HighContrast, role, authored);
        }
        if (o.GetComponent<UiText>() is { } text)
        {
            if (!_texts.TryGetValue(text, out var authored)) _texts[text] = authored = text.Color;
            text.Color = InkFor(text, authored, settings);
        }
    }

    private static Vector4 InkFor(UiText text, Vector4 authored, PlayerSettings settings)
    {
        // A label on a coloured button is drawn in whatever ink reads on that colour.
        if (text.SceneObject.Parent?.GetComponent<UiButton>() is not null
            && text.SceneObject.Parent.GetComponent<UiImage>() is { } background)
            return ColourPalette.InkOn(background.Color);
        // High contrast promises plain white text: hint lines and captions authored pale blue or gold too.
        return settings.HighContrast ? Vector4.One : authored;
    }
}
