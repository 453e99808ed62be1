using Seafloor.Engine.Core;

namespace Seafloor.Game.Ads;

/// <summary>
/// The one place the game asks for advertisements. It passes every request on at once to its
/// providers in list order; pacing is the caller's business. It survives scene loads.
/// </summary>
public sealed partial class AdsManager : Component
{
    private readonly List<IAdsProvider> _adsProviders = new();

    public static AdsManager? Instance => World.Designated<AdsManager>();

    public string andriodgameId = string.Empty;
    public string iosgameId = string.Empty;

    internal List<IAdsProvider> AdsProviders => _adsProviders;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive) World.Designate(this);
        // A later facade is kept alive beside the first, running its own providers.
        World.KeepAcrossSceneLoads(SceneObject);
    }

    protected override void OnFirstFrame()
    {
        PrepareAdProviders();
        InitializeAds();
    }

    public bool TryShowInterstitialAD(Action<string>? onCompleteADCallBack, Action<string>? onSkippedADCallBack, Action<string>? onFailedADCallBack)
    {
        foreach (var provider in _adsProviders)
            if (provider.TryShowInterstitial(onCompleteADCallBack, onSkippedADCallBack, onFailedADCallBack)) return true;
        return false;
    }

    public bool TryShowRewardedAD(Action<string>? onCompleteADCallBack, Action<string>? onSkippedADCallBack, Action<string>? onFailedADCallBack)
    {
        foreach (var provider in _adsProviders)
            if (provider.TryShowRewardedAd(onCompleteADCallBack, onSkippedADCallBack, onFailedADCallBack)) return true;
        return false;
    }

    public bool RewardAdAvailAble()
    {
        foreach (var provider in _adsProviders)
            if (provider.IsRewardAdLoaded()) return true;
        return false;
    }

    private void PrepareAdProviders() => _adsProviders.Add(new MediationAdsProvider(this));

    private void InitializeAds()
    {
        foreach (var provider in _adsProviders) provider.Initialize(iosgameId, andriodgameId);
    }
}
