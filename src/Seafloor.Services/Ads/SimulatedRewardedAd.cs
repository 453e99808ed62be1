/*
 * Adds a reward event to SimulatedAd, raised through the mediation's schedule.
 */
namespace Seafloor.Services.Ads;

internal sealed class SimulatedRewardedAd : SimulatedAd, IRewardedAd
{
    private readonly Action _raiseReward;

    public SimulatedRewardedAd(SimulatedAdMediation mediation, string adUnitId)
        : base(mediation, adUnitId, AdKind.Rewarded)
    {
        _raiseReward = () => UserRewarded?.Invoke(this, new RewardEventArgs(Mediation.Settings.RewardType, Mediation.Settings.RewardAmount));
    }

    public event EventHandler<RewardEventArgs>? UserRewarded;

    /// <summary>
    /// Queued when the countdown ends, before the screen can close; the queue keeps its order, so
    /// the reward arrives ahead of Closed.
    /// </summary>
    internal override void ReportReward() => Mediation.Schedule(0, _raiseReward);
}
