namespace Seafloor.Services.Ads;

/// <summary>An advertisement that pays a reward when watched to its end; skipping it forfeits the reward.</summary>
public interface IRewardedAd : IMediationAd
{
    /// <summary>Raised before <see cref="IMediationAd.Closed"/> when the player watched to the end.</summary>
    event EventHandler<RewardEventArgs>? UserRewarded;
}
