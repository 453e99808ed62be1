namespace Seafloor.Game.Ads;

/// <summary>
/// A source of advertisements behind the ads facade. The three outcome callbacks of a show
/// request (completed, skipped, failed) each receive the ad unit identifier concerned and are
/// called later, on the main thread.
/// </summary>
public interface IAdsProvider
{
    /// <summary>Starts showing an interstitial if one is ready; true when showing was started.</summary>
    bool TryShowInterstitial(Action<string>? onCompleteCallBack, Action<string>? onSkippedCallBack, Action<string>? onFailedCallBack);

    /// <summary>The same for a rewarded advertisement.</summary>
    bool TryShowRewardedAd(Action<string>? onCompleteCallBack, Action<string>? onSkippedCallBack, Action<string>? onFailedCallBack);

    /// <summary>Starts the provider's set-up; it may finish later.</summary>
    void Initialize(string? iosGameID, string? androidGameID);

    /// <summary>Whether a rewarded advertisement is ready to show.</summary>
    bool IsRewardAdLoaded();
}
