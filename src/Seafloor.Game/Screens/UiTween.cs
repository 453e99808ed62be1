using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Screens;

/// <summary>
/// Slides an interface rectangle over game time by one of its clips, chosen by id. The shift is
/// written into the rectangle's offsets every frame a clip plays, so the window draws it moved;
/// the authored place is remembered once, so clips never drift from each other.
/// </summary>
public sealed class UiTween : Component
{
    private readonly List<string> _restarted = new();
    private TweenClip? _playing;
    private Vector2 _start;
    private Vector2 _baseMin;
    private Vector2 _baseMax;
    private bool _baseTaken;

    public List<TweenClip> clips = new();

    /// <summary>The rectangle moved; the tween's own object's when not set.</summary>
    public UiRect? target;

    public bool IsPlaying => _playing is not null;
    public string? PlayingId => _playing?.id;
    public float Elapsed { get; private set; }

    /// <summary>Where the rectangle stands now, relative to its authored place.</summary>
    public Vector2 Shift { get; private set; }

    /// <summary>The ids restarted so far, oldest first.</summary>
    public IReadOnlyList<string> Restarted => _restarted;

    public UiTween Add(TweenClip clip)
    {
        clips.Add(clip);
        return this;
    }

    public int CountRestarts(string id)
    {
        var n = 0;
        foreach (var r in _restarted)
            if (r == id) n++;
        return n;
    }

    /// <summary>Plays the clip with <paramref name="id"/> from its beginning; false when there is none.</summary>
    public bool RestartById(string id)
    {
        foreach (var clip in clips)
        {
            if (clip.id != id) continue;
            _restarted.Add(id);
            _playing = clip;
            _start = clip.fromCurrent ? Shift : clip.from;
            Elapsed = 0;
            Apply(0);
            if (clip.duration <= 0 && clip.delay <= 0) Finish();
            return true;
        }
        return false;
    }

    /// <summary>Puts the rectangle at a shift without playing anything (a panel that starts off screen).</summary>
    public void Place(Vector2 shift)
    {
        _playing = null;
        SetShift(shift);
    }

    protected override void OnFrame()
    {
        if (_playing is null) return;
        Elapsed += World.Time.FrameTime;
        var clip = _playing;
        var t = clip.duration <= 0 ? 1f : Math.Clamp((Elapsed - clip.delay) / clip.duration, 0f, 1f);
        if (Elapsed < clip.delay) t = 0;
        Apply(t);
        if (t >= 1f) Finish();
    }

    private void Finish()
    {
        if (_playing is null) return;
        SetShift(_playing.to);
        _playing = null;
    }

    private void Apply(float t)
    {
        if (_playing is null) return;
        SetShift(Vector2.Lerp(_start, _playing.to, Ease(_playing.ease, t)));
    }

    private void SetShift(Vector2 shift)
    {
        var rect = target ?? SceneObject.GetComponent<UiRect>();
        if (rect is not null && !_baseTaken)
        {
            _baseMin = rect.OffsetMin;
            _baseMax = rect.OffsetMax;
            _baseTaken = true;
        }
        Shift = shift;
        if (rect is null) return;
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
                return t < 0.5f ? 2 * t * t : 1 - (2 - 2 * t) * (2 - 2 * t) / 2;
            case TweenEase.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                var u = t - 1;
                return 1 + c3 * u * u * u + c1 * u * u;
            default:
                return t;
        }
    }
}
