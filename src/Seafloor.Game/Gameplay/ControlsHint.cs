using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;
using Seafloor.Game.Levels;
using Seafloor.Game.Screens;
using Seafloor.Game.Settings;

namespace Seafloor.Game.Gameplay;

/// <summary>
/// How to swim, said on the first level of a fresh game (no level completed yet) with the keys
/// as they are bound (a key rebound on the settings screen is named at once), fading away once
/// the player moves; it does not come back in that run.
/// </summary>
public sealed class ControlsHint : Component
{
    public const float FadeSeconds = 1.5f;

    public UiText? text;

    private float _fade = -1f;
    private bool _gone;
    private Vector4 _colour;
    private InputBindings? _bindings;
    private Action? _onRebound;

    protected override void OnFirstFrame()
    {
        if (text is null) return;
        _colour = text.Color;
        _bindings = World.Services.Get<PlayerSettings>().Bindings;
        // A key rebound while the hint is up (the settings screen over the first level) shows at once.
        _onRebound = Write;
        _bindings.Changed += _onRebound;
        Write();
    }

    protected override void OnDestroyed()
    {
        if (_bindings is not null && _onRebound is not null) _bindings.Changed -= _onRebound;
    }

    private void Write()
    {
        if (text is null || _bindings is null) return;
        text.Text = Describe(_bindings);
    }

    /// <summary>The hint for these bindings: each way named by the key that holds it, in whichever slot.</summary>
    public static string Describe(InputBindings b)
    {
        var keys = string.Concat(Named(b, InputAction.SwimUp, out var up), " ", Named(b, InputAction.SwimLeft, out var left), " ",
            Named(b, InputAction.SwimDown, out var down), " ", Named(b, InputAction.SwimRight, out var right));
        // The arrows are added when they are the other keys of all four ways and not already named.
        var arrows = b.Key(InputAction.SwimUp, 1) == "Up" && b.Key(InputAction.SwimDown, 1) == "Down"
                     && b.Key(InputAction.SwimLeft, 1) == "Left" && b.Key(InputAction.SwimRight, 1) == "Right"
                     && up != "Up" && down != "Down" && left != "Left" && right != "Right";
        return $"Swim with {keys}{(arrows ? " or the arrow keys" : string.Empty)}, by dragging in the water, or with a gamepad's stick";
    }

    private static string Named(InputBindings b, InputAction action, out string? key)
    {
        key = b.Key(action, 0) is { Length: > 0 } first ? first : b.Key(action, 1);
        return InputNames.KeyLabel(key);
    }

    protected override void OnFrame()
    {
        if (text is null || _gone) return;
        var fresh = LevelManager.Instance is { currentLevelNumber: 0 } && World.Services.Get<PlayStatistics>().LevelsCompleted == 0;
        if (!fresh) { Hide(); return; }
        if (_fade < 0f)
        {
            if (UIManager.Instance?.joystick is { } stick && stick.Direction.Length() >= 0.1f) _fade = 0f;
            return;
        }
        _fade += World.Time.FrameTime;
        if (_fade >= FadeSeconds) { Hide(); return; }
        text.Color = _colour with { W = _colour.W * (1f - _fade / FadeSeconds) };
    }

    private void Hide()
    {
        _gone = true;
        if (_bindings is not null && _onRebound is not null) _bindings.Changed -= _onRebound;
        if (text is not null) text.SceneObject.SetActive(false);
    }
}
