using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Events;
using Seafloor.Game.Screens;
using Seafloor.Services.Audio;
using Seafloor.Services.Haptics;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// An urchin's touch is told, not only undone: a flash over the screen that the fresh level
/// comes back out of, a word saying what happened, the sting's sound and a rumble.
/// </summary>
public sealed class StingNotice : Component
{
    public const float Seconds = 1.6f;
    public const string Words = "Ouch, an urchin! The level starts again";

    public UiImage? flash;
    public UiText? words;

    private float _left;
    private Vector4 _flashColour;
    private Vector4 _wordsColour;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => _left > 0f;

    protected override void OnCreated()
    {
        if (flash is not null) { _flashColour = flash.Color; flash.SceneObject.SetActive(false); }
        if (words is not null) { _wordsColour = words.Color; words.Text = Words; words.SceneObject.SetActive(false); }
    }

    public void OnPlayerStung(GameEventParameters parameters)
    {
        _left = Seconds;
        flash?.SceneObject.SetActive(true);
        words?.SceneObject.SetActive(true);
        Show();
        World.Services.Find<ISoundCues>()?.Play(ISoundCues.Sting);
        if (UIManager.Instance is not { isHepticEnabled: false })
            World.Services.Find<IHaptics>()?.Play(new HapticPulse(HapticKind.SoftImpact, FallbackToVibration: false, AllowGamepadRumble: true, Host: this, ControllerNumber: GamepadHaptics.AllControllers));
    }

    protected override void OnFrame()
    {
        if (_left <= 0f) return;
        // Real time: a pause opened at that moment must not leave the flash standing.
        _left -= World.Time.UnscaledFrameTime;
        if (_left <= 0f)
        {
            flash?.SceneObject.SetActive(false);
            words?.SceneObject.SetActive(false);
            return;
        }
        Show();
    }

    private void Show()
    {
        var share = _left / Seconds;
        // The flash is gone in the first half; the words stay, fading at the end.
        if (flash is not null) flash.Color = _flashColour with { W = _flashColour.W * MathF.Max(0f, share * 2f - 1f) };
        if (words is not null) words.Color = _wordsColour with { W = _wordsColour.W * MathF.Min(1f, share * 3f) };
    }
}
