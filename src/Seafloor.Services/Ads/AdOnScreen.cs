namespace Seafloor.Services.Ads;

/// <summary>
/// The advertisement on screen, as the simulated network shows it: which one, how long it has
/// shown, whether its reward has landed, and whether the player may close or skip it now. The
/// game's advertisement screen takes the player's input for it and the window draws it from
/// these values; while one shows, game time stands still.
/// </summary>
public sealed class AdOnScreen
{
    private readonly SimulatedAdMediation _mediation;
    private SimulatedAd? _ad;
    private bool _countdownOver;

    internal AdOnScreen(SimulatedAdMediation mediation) => _mediation = mediation;

    public bool IsShowing => _ad is not null;

    /// <summary>Raised on the main thread when an advertisement goes on screen or off it.</summary>
    public event Action? ShowingChanged;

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
        ShowingChanged?.Invoke();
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
        ShowingChanged?.Invoke();
        ad.LeaveScreen();
    }
}
