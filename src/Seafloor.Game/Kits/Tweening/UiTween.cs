using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Kits.Tweening;

/// <summary>
/// Slides an interface rectangle from one offset to another over a span of game time. Several
/// tweens may share an object; <see cref="RestartById"/> restarts those that carry an id.
/// The rectangle's offsets are written every frame the tween runs, so the window draws it moved.
/// </summary>
public sealed class UiTween : Component
{
    private readonly List<UiTween> _scratch = new();
    private Vector2 _baseMin;
    private Vector2 _baseMax;
    private bool _baseTaken;

    public string id = string.Empty;

    /// <summary>The rectangle moved; the tween's own object's when not set.</summary>
    public UiRect? target;

    /// <summary>Offset from the rectangle's authored place at the start, in reference pixels.</summary>
    public Vector2 from;

    /// <summary>Offset from the authored place at the end.</summary>
    public Vector2 to;

    public float duration = 0.4f;
    public float delay;
    public TweenEase ease = TweenEase.OutQuad;

    public bool IsPlaying { get; private set; }
    public float Elapsed { get; private set; }
    public int RestartCount { get; private set; }

    /// <summary>Share of the way covered, 0..1, after easing.</summary>
    public float Progress { get; private set; }

    /// <summary>
    /// Restarts from the beginning every tween with <paramref name="tweenId"/> on this tween's
    /// object and its children; returns how many were restarted.
    /// </summary>
    public int RestartById(string tweenId)
    {
        _scratch.Clear();
        SceneObject.GetComponentsInChildren(_scratch, includeInactive: true);
        var n = 0;
        foreach (var tween in _scratch)
        {
            if (tween.id != tweenId) continue;
            tween.Restart();
            n++;
        }
        _scratch.Clear();
        return n;
    }

    protected override void OnCreated() => TakeBase();

    public void Restart()
    {
        TakeBase();
        RestartCount++;
        Elapsed = 0;
        IsPlaying = true;
        Apply(0);
    }

    /// <summary>Jumps to the end at once.</summary>
    public void Complete()
    {
        TakeBase();
        Elapsed = delay + duration;
        IsPlaying = false;
        Apply(1);
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        Elapsed += World.Time.FrameTime;
        var t = duration <= 0 ? 1f : Math.Clamp((Elapsed - delay) / duration, 0f, 1f);
        Apply(t);
        if (t >= 1f) IsPlaying = false;
    }

    private UiRect? Rect => target ?? SceneObject.GetComponent<UiRect>();

    private void TakeBase()
    {
        if (_baseTaken || Rect is not { } rect) return;
        _baseMin = rect.OffsetMin;
        _baseMax = rect.OffsetMax;
        _baseTaken = true;
    }

    private void Apply(float t)
    {
        Progress = Ease(ease, t);
        if (Rect is not { } rect || !_baseTaken) return;
        var shift = Vector2.Lerp(from, to, Progress);
        rect.OffsetMin = _baseMin + shift;
        rect.OffsetMax = _baseMax + shift;
    }

    public static float Ease(TweenEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case TweenEase.OutQuad:
                return 1 - (1 - t) * (1 - t);
            case TweenEase.InOutQuad:
                return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case TweenEase.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            default:
                return t;
        }
    }
}
