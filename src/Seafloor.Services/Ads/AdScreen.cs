using System.Numerics;
using Seafloor.Engine.Ui;

namespace Seafloor.Services.Ads;

/// <summary>
/// The advertisement screen: a full-screen panel over the game with a countdown, a close
/// button for interstitials once they have shown a little while, and for rewarded
/// advertisements a skip button that forfeits the reward. The window draws it from these
/// values; while it shows, game time stands still and every pointer press goes to it.
/// </summary>
public sealed class AdScreen
{
    private const float Margin = 0.03f;
    private const float CloseSize = 0.09f;
    private readonly SimulatedAdMediation _mediation;
    private readonly Func<Vector2, bool, bool> _pointerHandler;
    private SimulatedAd? _ad;
    private bool _countdownOver;
    private bool _pointerDown;
    private float _timeScaleBefore;
    private Func<Vector2, bool, bool>? _overlayBefore;

    internal AdScreen(SimulatedAdMediation mediation)
    {
        _mediation = mediation;
        _pointerHandler = OnPointer;
    }

    public bool IsShowing => _ad is not null;

    public AdKind Kind { get; private set; }

    /// <summary>The ad unit on screen; empty when nothing shows.</summary>
    public string AdUnitId { get; private set; } = string.Empty;

    public double Duration { get; private set; }

    /// <summary>Real seconds the advertisement has been on screen.</summary>
    public double Elapsed { get; private set; }

    public double SecondsLeft => Math.Max(0, Duration - Elapsed);

    public bool RewardEarned { get; private set; }

    public bool CanClose => IsShowing && (Kind == AdKind.Interstitial
        ? Elapsed + 1e-9 >= Math.Min(_mediation.Settings.CloseAfterSeconds, Duration)
        : RewardEarned);

    public bool CanSkip => IsShowing && Kind == AdKind.Rewarded && !RewardEarned;

    public string Headline => Kind == AdKind.Rewarded ? "Watch to the end to earn your reward" : "Advertisement";

    /// <summary>The close button's place on a screen of the given size, top right.</summary>
    public static RectF CloseButtonRect(float width, float height)
    {
        var size = CloseSize * height;
        return new RectF(width - Margin * height - size, Margin * height, size, size);
    }

    /// <summary>The skip button's place, bottom right.</summary>
    public static RectF SkipButtonRect(float width, float height)
    {
        var w = 0.2f * width;
        var h = CloseSize * height;
        return new RectF(width - Margin * height - w, height - Margin * height - h, w, h);
    }

    /// <summary>Closes the advertisement if its close button is available.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        End();
        return true;
    }

    /// <summary>Skips a rewarded advertisement before its end; the reward is lost.</summary>
    public bool Skip()
    {
        if (!CanSkip) return false;
        End();
        return true;
    }

    /// <summary>The player pressed the advertisement itself.</summary>
    public bool Click()
    {
        if (_ad is null) return false;
        _ad.ReportClick();
        return true;
    }

    internal void Begin(SimulatedAd ad)
    {
        _ad = ad;
        Kind = ad.Kind;
        AdUnitId = ad.AdUnitId;
        Duration = ad.Kind == AdKind.Rewarded ? _mediation.Settings.RewardedSeconds : _mediation.Settings.InterstitialSeconds;
        Elapsed = 0;
        RewardEarned = false;
        _countdownOver = false;
        _pointerDown = false;
        var world = _mediation.World;
        _timeScaleBefore = world.Time.TimeScale;
        world.Time.TimeScale = 0;
        _overlayBefore = world.Ui.Overlay;
        world.Ui.Overlay = _pointerHandler;
    }

    internal void Advance(double seconds)
    {
        if (_ad is null) return;
        Elapsed += seconds;
        if (_countdownOver || Elapsed + 1e-9 < Duration) return;
        _countdownOver = true;
        if (Kind == AdKind.Rewarded)
        {
            RewardEarned = true;
            _ad.ReportReward();
        }
        if (_mediation.Settings.CloseWhenDone) End();
    }

    private void End()
    {
        var ad = _ad!;
        _ad = null;
        AdUnitId = string.Empty;
        var world = _mediation.World;
        world.Time.TimeScale = _timeScaleBefore;
        if (world.Ui.Overlay == _pointerHandler) world.Ui.Overlay = _overlayBefore;
        _overlayBefore = null;
        ad.LeaveScreen();
    }

    private bool OnPointer(Vector2 point, bool down)
    {
        var released = _pointerDown && !down;
        _pointerDown = down;
        if (!released) return true;
        var screen = _mediation.World.Screen;
        if (CanClose && CloseButtonRect(screen.Width, screen.Height).Contains(point)) Close();
        else if (CanSkip && SkipButtonRect(screen.Width, screen.Height).Contains(point)) Skip();
        else Click();
        return true;
    }
}
