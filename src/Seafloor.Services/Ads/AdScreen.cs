using System.Numerics;
using Seafloor.Engine.Ui;

namespace Seafloor.Services.Ads;

/// <summary>
/// The advertisement screen: a full-screen panel over the game with a countdown, a close
/// button for interstitials once they have shown a little while, and for rewarded
/// advertisements a skip button that forfeits the reward. It is the topmost screen of the
/// interface's stack: while it shows, game time stands still and every input goes to it. The
/// window draws it from these values.
/// </summary>
public sealed class AdScreen : IScreen
{
    private const float Margin = 0.03f;
    private const float CloseSize = 0.09f;
    private const int OnNothing = 0;
    private const int OnClose = 1;
    private const int OnSkip = 2;
    private const int OnAd = 3;
    private readonly SimulatedAdMediation _mediation;
    private SimulatedAd? _ad;
    private bool _countdownOver;
    private int _pressedOn = OnNothing;

    internal AdScreen(SimulatedAdMediation mediation)
    {
        _mediation = mediation;
        mediation.World.Ui.Screens.Add(this);
    }

    public bool IsShowing => _ad is not null;

    public ScreenLayer Layer => ScreenLayer.Advertisement;

    bool IScreen.IsOpen => IsShowing;

    public ScreenHold Holds => ScreenHold.Game;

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

    /// <summary>
    /// Whether the button at the skip button's place shows: a rewarded advertisement keeps it
    /// to the end, as "Skip" until the reward lands and as "Close" after, so a click aimed at it
    /// never lands on the advertisement instead.
    /// </summary>
    public bool ShowsSkipPlace => IsShowing && Kind == AdKind.Rewarded;

    public const string PaidHeadline = "Your reward is already paid";
    public const string SkipLabel = "Skip (no reward)";
    public const string CloseLabel = "Close";

    public string Headline => Kind != AdKind.Rewarded ? "Advertisement"
        : _mediation.Settings.RewardPaidOnRequest ? PaidHeadline
        : "Watch to the end to earn your reward";

    /// <summary>What the button at the skip place says: it forfeits a reward only when one is still to come.</summary>
    public string SkipPlaceLabel => CanSkip && !_mediation.Settings.RewardPaidOnRequest ? SkipLabel : CloseLabel;

    public bool RewardPaidOnRequest => _mediation.Settings.RewardPaidOnRequest;

    /// <summary>Whether the reward still waits on the advertisement's end (so the screen counts down to it).</summary>
    public bool RewardToCome => Kind == AdKind.Rewarded && !RewardEarned && !_mediation.Settings.RewardPaidOnRequest;

    /// <summary>The close button's place on a screen of the given size, top right.</summary>
    public static RectF CloseButtonRect(float width, float height, float zoom = 1f)
    {
        var size = CloseSize * height * ZoomOf(zoom);
        return new RectF(width - Margin * height - size, Margin * height, size, size);
    }

    /// <summary>The skip button's place, bottom right.</summary>
    public static RectF SkipButtonRect(float width, float height, float zoom = 1f)
    {
        var z = ZoomOf(zoom);
        var w = MathF.Min(0.2f * width * z, 0.45f * width);
        var h = CloseSize * height * z;
        return new RectF(width - Margin * height - w, height - Margin * height - h, w, h);
    }

    /// <summary>The player's interface scale (1 = as designed), which the screen's buttons and texts follow.</summary>
    public float Zoom
    {
        get => _zoom;
        set => _zoom = ZoomOf(value);
    }

    private float _zoom = 1f;

    private static float ZoomOf(float zoom) => float.IsFinite(zoom) ? Math.Clamp(zoom, 0.5f, 2f) : 1f;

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

    /// <summary>Back closes it when it may be closed, and skips a rewarded one (losing the reward).</summary>
    public bool Back() => Close() || Skip();

    /// <summary>A press counts where it began and ended on the same part: the close button, the skip place, or the advertisement.</summary>
    public bool Handle(in InputEvent input)
    {
        switch (input.Kind)
        {
            case InputKind.PointerDown:
                _pressedOn = PartAt(input.Position);
                return false;
            case InputKind.PointerUp:
                var began = _pressedOn;
                _pressedOn = OnNothing;
                // A press that began before the advertisement appeared is no press on it.
                if (began == OnNothing || PartAt(input.Position) != began) return false;
                return began switch
                {
                    OnClose => Close(),
                    OnSkip => Skip() || Close(),
                    _ => Click(),
                };
            case InputKind.Key when input.Key == InputKey.Accept:
                // With the reward already paid, leaving early loses nothing: Enter leaves as the button does.
                return Close() || (RewardPaidOnRequest && Skip());
            default:
                return false;
        }
    }

    private int PartAt(Vector2 point)
    {
        var screen = _mediation.World.Screen;
        if (CanClose && CloseButtonRect(screen.Width, screen.Height, _zoom).Contains(point)) return OnClose;
        if (ShowsSkipPlace && SkipButtonRect(screen.Width, screen.Height, _zoom).Contains(point)) return OnSkip;
        return OnAd;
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
        _pressedOn = OnNothing;
        _mediation.World.Ui.Screens.Refresh();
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
        _pressedOn = OnNothing;
        _mediation.World.Ui.Screens.Refresh();
        ad.LeaveScreen();
    }
}
