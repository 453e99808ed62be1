using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Seafloor.Engine.Core;
using Seafloor.Engine.Timing;
using Seafloor.Game.Screens;
using Seafloor.Game.State;
using Seafloor.Services.Ads;

namespace Seafloor.Game.Ads;

/// <summary>
/// The provider on the ad mediation service: one interstitial and one rewarded ad object for
/// fixed ad units, loaded after initialisation, reloaded after every show, after a failed show
/// and (after a growing pause) after a failed load. It turns the mediation's events into log
/// lines and into the outcome callbacks of the request on screen, each request getting at
/// most one outcome.
/// </summary>
public sealed class MediationAdsProvider : IAdsProvider
{
    private const float FirstRetrySeconds = 2f;
    private const float LongestRetrySeconds = 60f;
    private static readonly JsonTypeInfo<ImpressionData> IndentedImpression =
        (JsonTypeInfo<ImpressionData>)new JsonSerializerOptions(GameJson.Default.Options) { WriteIndented = true }.GetTypeInfo(typeof(ImpressionData));

    private readonly Component _host;
    private readonly string _androidInterstitialADUnitId = "Interstitial_Android";
    private readonly string _iosInterstitialAdUnitId = "Interstitial_iOS";
    private readonly string _androidRewardADUnitId = "Rewarded_Android";
    private readonly string _iosRewardADUnitId = "Rewarded_iOS";
    private readonly Action _retryInterstitialLoad;
    private readonly Action _retryRewardedLoad;
    private IInterstitialAd? _interstitialAd;
    private IRewardedAd? _rewardedAd;
    private IAdMediation? _mediation;
    private string? _gameId;
    private Stage _stage = Stage.Made;

    private bool _interstitialRequestOpen;
    private Action<string>? _onCompleteInterstitialAdCallBack;
    private Action<string>? _onSkipInterstitialAdCallBack;
    private bool _rewardedRequestOpen;
    private Action<string>? _onCompleteRewardedAdCallBack;
    private Action<string>? _onSkipRewardedAdCallBack;

    private float _interstitialRetrySeconds = FirstRetrySeconds;
    private float _rewardedRetrySeconds = FirstRetrySeconds;

    /// <param name="host">The component whose routines and delayed calls the provider runs on (the facade).</param>
    public MediationAdsProvider(Component host)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _retryInterstitialLoad = () => _interstitialAd?.Load();
        _retryRewardedLoad = () => _rewardedAd?.Load();
    }

    private enum Stage
    {
        Made,
        Initialising,
        SetUp,
        Failed,
    }

    /// <summary>The game identifier the initialisation used.</summary>
    public string? GameId => _gameId;

    private bool OnIPhone => _host.World.Services.Get<AdsPlatform>().Platform == RuntimePlatform.IPhone;

    private string InterstitialAdUnitId => _interstitialAd?.AdUnitId ?? (OnIPhone ? _iosInterstitialAdUnitId : _androidInterstitialADUnitId);

    private string RewardedAdUnitId => _rewardedAd?.AdUnitId ?? (OnIPhone ? _iosRewardADUnitId : _androidRewardADUnitId);

    private bool AnAdvertisementIsShowing =>
        _interstitialAd?.State == AdState.Showing
        || _rewardedAd?.State == AdState.Showing
        || _mediation?.Screen.IsShowing == true;

    // Requests -----------------------------------------------------------------------------

    public bool TryShowInterstitial(Action<string>? onCompleteCallBack, Action<string>? onSkippedCallBack, Action<string>? onFailedCallBack)
    {
        if (!CanStartAShow || _interstitialAd is not { State: AdState.Loaded }) return false;
        _interstitialRequestOpen = true;
        _onCompleteInterstitialAdCallBack = onCompleteCallBack;
        _onSkipInterstitialAdCallBack = onSkippedCallBack;
        _interstitialAd.Show();
        return true;
    }

    public bool TryShowRewardedAd(Action<string>? onCompleteCallBack, Action<string>? onSkippedCallBack, Action<string>? onFailedCallBack)
    {
        if (!CanStartAShow || _rewardedAd is not { State: AdState.Loaded }) return false;
        _rewardedRequestOpen = true;
        _onCompleteRewardedAdCallBack = onCompleteCallBack;
        _onSkipRewardedAdCallBack = onSkippedCallBack;
        _rewardedAd.Show();
        return true;
    }

    public void Initialize(string? iosGameID, string? androidGameID)
    {
        _stage = Stage.Initialising;
        _host.StartRoutine(InitServices(iosGameID, androidGameID));
    }

    /// <summary>True only while the rewarded ad object itself holds a ready advertisement.</summary>
    public bool IsRewardAdLoaded() => _rewardedAd is { State: AdState.Loaded };

    // Before the ads are up, after they failed to come up, or while an advertisement is on screen
    // (its next copy may already have loaded) a request is simply declined: it returns false,
    // keeps none of its callbacks and reports nothing, so no outcome appears for an ad never shown.
    private bool CanStartAShow => _stage == Stage.SetUp && !AnAdvertisementIsShowing;

    // Set-up -------------------------------------------------------------------------------

    private IEnumerator InitServices(string? iosgameId, string? andriodgameId)
    {
        AdInitialization initialization;
        try
        {
            var options = new AdInitializationOptions();
            _gameId = OnIPhone ? iosgameId : andriodgameId;
            options.SetGameId(_gameId);
            _mediation = _host.World.Services.Find<IAdMediation>()
                         ?? throw new InvalidOperationException("No ad mediation service is available");
            // The screen the network's advertisements show on, over everything, before any can show.
            _host.World.Services.Get<AdvertisementScreen>();
            initialization = _mediation.Initialize(options);
        }
        catch (Exception e)
        {
            InitializationFailed(e);
            yield break;
        }
        yield return Wait.Until(() => initialization.IsDone);
        if (initialization.Error is { } error)
        {
            InitializationFailed(error);
            yield break;
        }
        try
        {
            InitializationComplete();
        }
        catch (Exception e)
        {
            InitializationFailed(e);
        }
    }

    private void InitializationComplete()
    {
        SetupAd();
        _interstitialAd!.Load();
        _rewardedAd!.Load();
    }

    public void SetupAd()
    {
        var mediation = _mediation ?? throw new InvalidOperationException("The ad mediation has not been initialised");
        var onIPhone = OnIPhone;
        var interstitial = mediation.CreateInterstitialAd(onIPhone ? _iosInterstitialAdUnitId : _androidInterstitialADUnitId);
        var rewarded = mediation.CreateRewardedAd(onIPhone ? _iosRewardADUnitId : _androidRewardADUnitId);

        interstitial.Loaded += AdLoaded;
        interstitial.LoadFailed += InterstitialAdFailedLoad;
        interstitial.Shown += InterstitialAdShown;
        interstitial.ShowFailed += InterstitialAdFailedShow;
        interstitial.Closed += InterstitialAdClosed;

        rewarded.Loaded += AdLoaded;
        rewarded.LoadFailed += RewardAdFailedLoad;
        rewarded.Shown += RewardAdShown;
        rewarded.ShowFailed += RewardAdFailedShow;
        rewarded.Closed += RewardAdClosed;
        rewarded.Clicked += AdClicked;
        rewarded.UserRewarded += UserRewarded;

        mediation.ImpressionRecorded += ImpressionEvent;

        _interstitialAd = interstitial;
        _rewardedAd = rewarded;
        _stage = Stage.SetUp;
    }

    public void InitializationFailed(Exception error)
    {
        Logger.LogError("Initialization Failed: " + error.Message + " Please enter the ids for android and ios");
        if (_interstitialAd is null || _rewardedAd is null) _stage = Stage.Failed;
    }

    // Mediation events -----------------------------------------------------------------------

    public void AdLoaded(object? sender, EventArgs e)
    {
        Logger.LogMessage("Ad loaded");
        if (sender == _interstitialAd) _interstitialRetrySeconds = FirstRetrySeconds;
        if (sender == _rewardedAd) _rewardedRetrySeconds = FirstRetrySeconds;
    }

    // A failed load has no request of its own: the request on screen, if any, gets its outcome
    // from that show, so a failed load reports no callback. It is tried again after a pause.
    public void InterstitialAdFailedLoad(object? sender, AdErrorEventArgs e)
    {
        LogLoadFailure(e);
        _interstitialRetrySeconds = RetryLater(_retryInterstitialLoad, _interstitialRetrySeconds);
    }

    public void RewardAdFailedLoad(object? sender, AdErrorEventArgs e)
    {
        LogLoadFailure(e);
        _rewardedRetrySeconds = RetryLater(_retryRewardedLoad, _rewardedRetrySeconds);
    }

    public void InterstitialAdShown(object? sender, EventArgs e)
    {
        _interstitialAd?.Load();
        Logger.LogMessage("Interstitial Ad Shown!");
    }

    public void RewardAdShown(object? sender, EventArgs e)
    {
        _rewardedAd?.Load();
        Logger.LogMessage("Reward Ad Shown!");
    }

    public void InterstitialAdFailedShow(object? sender, AdErrorEventArgs e)
    {
        Logger.LogError(e.Message);
        var skipped = _onSkipInterstitialAdCallBack;
        var wasOpen = EndInterstitialRequest();
        _interstitialAd?.Load();
        if (wasOpen) skipped?.Invoke(InterstitialAdUnitId);
    }

    public void RewardAdFailedShow(object? sender, AdErrorEventArgs e)
    {
        Logger.LogError(e.Message);
        var skipped = _onSkipRewardedAdCallBack;
        var wasOpen = EndRewardedRequest();
        _rewardedAd?.Load();
        if (wasOpen) skipped?.Invoke(RewardedAdUnitId);
    }

    public void InterstitialAdClosed(object? sender, EventArgs e)
    {
        Logger.LogMessage("Ad has closed");
        var completed = _onCompleteInterstitialAdCallBack;
        if (EndInterstitialRequest()) completed?.Invoke(InterstitialAdUnitId);
    }

    // The reward is what completes a rewarded request; closing it without the reward earns
    // nothing and reports nothing. Either way the request is over.
    public void RewardAdClosed(object? sender, EventArgs e)
    {
        Logger.LogMessage("Ad has closed");
        EndRewardedRequest();
    }

    public void AdClicked(object? sender, EventArgs e) => Logger.LogMessage("Ad has been clicked");

    public void UserRewarded(object? sender, RewardEventArgs e)
    {
        Logger.LogMessage("Received reward: type:" + e.Type + "; amount:" + e.Amount);
        var completed = _onCompleteRewardedAdCallBack;
        if (EndRewardedRequest()) completed?.Invoke(RewardedAdUnitId);
    }

    public void ImpressionEvent(object? sender, ImpressionEventArgs e)
    {
        var data = e.ImpressionData is null ? "null" : JsonSerializer.Serialize(e.ImpressionData, IndentedImpression);
        Logger.LogMessage("Impression event from ad unit id " + e.AdUnitId + " " + data);
    }

    // Helpers --------------------------------------------------------------------------------

    private static void LogLoadFailure(AdErrorEventArgs e)
    {
        Logger.LogError("Failed to load ad");
        Logger.LogError(e.Message ?? string.Empty);
    }

    /// <summary>Schedules one more load and returns the pause to use after the next failure.</summary>
    private float RetryLater(Action load, float seconds)
    {
        // Without a live facade there is nothing to run the pause on; the ads stay as they are.
        if (_host.IsLive) _host.CallLater(seconds, load);
        return Math.Min(seconds * 2, LongestRetrySeconds);
    }

    // Clearing happens before the callback runs, so a callback may make the next request.
    private bool EndInterstitialRequest()
    {
        var wasOpen = _interstitialRequestOpen;
        _interstitialRequestOpen = false;
        _onCompleteInterstitialAdCallBack = null;
        _onSkipInterstitialAdCallBack = null;
        return wasOpen;
    }

    private bool EndRewardedRequest()
    {
        var wasOpen = _rewardedRequestOpen;
        _rewardedRequestOpen = false;
        _onCompleteRewardedAdCallBack = null;
        _onSkipRewardedAdCallBack = null;
        return wasOpen;
    }
}
