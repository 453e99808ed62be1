using Seafloor.Engine.Core;

namespace Seafloor.Services.Ads;

/// <summary>
/// The ad mediation the game runs on: a simulation with latency, fill and failure modes, and a
/// visible advertisement screen. Waiting is counted in real (unscaled) frame time on the main
/// thread, so it goes on while the game is paused under an advertisement and headless runs
/// repeat exactly; every result is delivered through the world's main-thread queue, at the
/// start of a frame.
/// </summary>
public sealed class SimulatedAdMediation : IAdMediation
{
    private readonly List<PendingEvent> _pending = new();
    private readonly List<Action> _due = new();
    private readonly Action _pump;
    private readonly Random _fillDraws;
    private double _fillRate;
    private bool _pumping;
    private string? _nextShowFailure;

    public SimulatedAdMediation(World world, AdSimulationSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        settings ??= new AdSimulationSettings();
        settings.Validate();
        World = world;
        Settings = settings;
        Mode = settings.Mode;
        _fillRate = settings.FillRate;
        _fillDraws = new Random(settings.Seed);
        _pump = Pump;
        Screen = new AdOnScreen(this);
    }

    public AdSimulationSettings Settings { get; }

    /// <summary>May be changed while the game runs; it applies to results delivered from then on.</summary>
    public AdsMode Mode { get; set; }

    public double FillRate
    {
        get => _fillRate;
        set
        {
            AdSimulationSettings.CheckFillRate(value);
            _fillRate = value;
        }
    }

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public AdOnScreen Screen { get; }

    internal World World { get; }

    public event EventHandler<ImpressionEventArgs>? ImpressionRecorded;

    public AdInitialization Initialize(AdInitializationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var initialization = new AdInitialization();
        if (Mode == AdsMode.Off)
        {
            Schedule(0, () => initialization.Finish("Ads are turned off for this run"));
            return initialization;
        }
        var gameId = options.GameId;
        Schedule(Settings.InitializationSeconds, () =>
        {
            var error = Mode switch
            {
                AdsMode.Off => "Ads are turned off for this run",
                AdsMode.Fail => "The ad services could not be reached",
                _ when string.IsNullOrWhiteSpace(gameId) => "No game identifier was given",
                _ => null,
            };
            if (error is null)
            {
                IsInitialized = true;
                GameId = gameId;
            }
            initialization.Finish(error);
        });
        return initialization;
    }

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new SimulatedInterstitialAd(this, CheckAdUnitId(adUnitId));

    public IRewardedAd CreateRewardedAd(string adUnitId) => new SimulatedRewardedAd(this, CheckAdUnitId(adUnitId));

    /// <summary>The next show that could start fails instead, with this message (a broken creative, a lost connection).</summary>
    public void FailNextShow(string message) => _nextShowFailure = message ?? string.Empty;

    internal ShowRefusal? ShowRefusal(SimulatedAd ad, bool loaded)
    {
        if (!IsInitialized) return new ShowRefusal("The ad services are not initialised", false);
        if (Screen.IsShowing) return new ShowRefusal("Another advertisement is already showing", false);
        if (!loaded) return new ShowRefusal($"No advertisement is loaded for {ad.AdUnitId}", false);
        if (_nextShowFailure is { } failure)
        {
            _nextShowFailure = null;
            return new ShowRefusal(failure, true);
        }
        return null;
    }

    /// <summary>Null when the load filled; otherwise why it did not.</summary>
    internal string? FillError(SimulatedAd ad)
    {
        if (!IsInitialized) return "The ad services are not initialised";
        if (Mode == AdsMode.NoFill) return $"No fill for {ad.AdUnitId}";
        if (Mode != AdsMode.On) return "The ad services could not be reached";
        // Draw even at a fill rate of 1 so that the sequence of outcomes does not depend on it.
        return _fillDraws.NextDouble() < _fillRate ? null : $"No fill for {ad.AdUnitId}";
    }

    internal void PublishImpression(SimulatedAd ad)
    {
        var data = new ImpressionData
        {
            AdUnitId = ad.AdUnitId,
            AdFormat = ad.Kind == AdKind.Rewarded ? "rewarded" : "interstitial",
            Network = "simulated",
            Revenue = "0",
            Currency = "USD",
        };
        ImpressionRecorded?.Invoke(this, new ImpressionEventArgs(ad.AdUnitId, data));
    }

    /// <summary>Delivers <paramref name="action"/> through the main-thread queue once <paramref name="seconds"/> of real frame time have passed.</summary>
    internal void Schedule(double seconds, Action action)
    {
        _pending.Add(new PendingEvent(seconds, action));
        if (_pumping) return;
        _pumping = true;
        World.MainThread.Post(_pump);
    }

    // Runs from the main-thread queue once per frame while anything is pending or on screen;
    // it posts itself again, and work posted during a drain waits for the next frame.
    private void Pump()
    {
        var dt = World.Time.UnscaledFrameTime;
        try
        {
            Screen.Advance(dt);
        }
        catch (Exception e)
        {
            World.Console.Exception(e);
        }
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            p.Remaining -= dt;
            if (p.Remaining <= 1e-9) _due.Add(p.Action);
            else _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        Deliver();
        if (_pending.Count > 0 || Screen.IsShowing) World.MainThread.Post(_pump);
        else _pumping = false;
    }

    private void Deliver()
    {
        foreach (var action in _due)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                // A failing subscriber must not stop the other results or the screen.
                World.Console.Exception(e);
            }
        }
        _due.Clear();
    }

    private static string CheckAdUnitId(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) throw new ArgumentException("An ad unit identifier is needed", nameof(adUnitId));
        return adUnitId;
    }

    private struct PendingEvent
    {
        public PendingEvent(double remaining, Action action)
        {
            Remaining = remaining;
            Action = action;
        }

        public double Remaining;
        public readonly Action Action;
    }
}
