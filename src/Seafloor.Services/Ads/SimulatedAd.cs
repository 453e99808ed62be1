namespace Seafloor.Services.Ads;

/// <summary>
/// An ad object of the simulated mediation. What it holds (nothing, a load under way, a
/// ready advertisement) is kept apart from whether it is on screen, because the next load
/// may run while the current advertisement still shows.
/// </summary>
internal abstract class SimulatedAd : IMediationAd
{
    private readonly Action _finishLoad;
    private readonly Action _announceShown;
    private readonly Action _raiseClosed;
    private readonly Action _raiseClicked;
    private AdState _content = AdState.Unloaded;

    protected SimulatedAd(SimulatedAdMediation mediation, string adUnitId, AdKind kind)
    {
        Mediation = mediation;
        AdUnitId = adUnitId;
        Kind = kind;
        _finishLoad = FinishLoad;
        _announceShown = AnnounceShown;
        _raiseClosed = () => Closed?.Invoke(this, EventArgs.Empty);
        _raiseClicked = () => Clicked?.Invoke(this, EventArgs.Empty);
    }

    public string AdUnitId { get; }

    public AdKind Kind { get; }

    public AdState State => OnScreen ? AdState.Showing : _content;

    internal bool OnScreen { get; private set; }

    protected SimulatedAdMediation Mediation { get; }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? LoadFailed;
    public event EventHandler? Shown;
    public event EventHandler<AdErrorEventArgs>? ShowFailed;
    public event EventHandler? Closed;
    public event EventHandler? Clicked;

    public void Load()
    {
        if (_content != AdState.Unloaded) return;
        _content = AdState.Loading;
        Mediation.Schedule(Mediation.Settings.LoadSeconds, _finishLoad);
    }

    public void Show()
    {
        var refusal = Mediation.ShowRefusal(this, _content == AdState.Loaded);
        if (refusal is not null)
        {
            // A failure after the advertisement was handed out spends it, as a real network would.
            if (refusal.Spent) _content = AdState.Unloaded;
            var args = new AdErrorEventArgs(refusal.Message);
            Mediation.Schedule(0, () => ShowFailed?.Invoke(this, args));
            return;
        }
        _content = AdState.Unloaded;
        OnScreen = true;
        Mediation.Screen.Begin(this);
        Mediation.Schedule(0, _announceShown);
    }

    internal void LeaveScreen()
    {
        OnScreen = false;
        Mediation.Schedule(0, _raiseClosed);
    }

    internal void ReportClick() => Mediation.Schedule(0, _raiseClicked);

    internal virtual void ReportReward()
    {
    }

    private void FinishLoad()
    {
        var error = Mediation.FillError(this);
        if (error is null)
        {
            _content = AdState.Loaded;
            Loaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            _content = AdState.Unloaded;
            LoadFailed?.Invoke(this, new AdErrorEventArgs(error));
        }
    }

    private void AnnounceShown()
    {
        Shown?.Invoke(this, EventArgs.Empty);
        Mediation.PublishImpression(this);
    }
}
