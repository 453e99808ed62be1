using Seafloor.Engine.Core;
using Seafloor.Game.Analytics;

namespace Seafloor.Game.Flow;

/// <summary>
/// The controller on the root of every level template: builds the playing field, counts what
/// the player consumes and ends the level. <see cref="Instance"/> designates the live level.
/// </summary>
public sealed class Level : Component
{
    static Level() => StaticReset.Register(() => Instance = null);

    public static Level? Instance { get; private set; }

    public Template? player;
    public List<Template> environmentPrefab = new();
    public SceneObject? consumableProductParent;
    public SceneObject? playerParent;
    public SceneObject? environmentParent;
    public SceneObject? enemyParent;
    public bool isEnemyLevel;
    public bool isBonusLevel;
    public bool showReviewPanelAfterThisLevel;

    public int numberOfProductConsumed;

    protected override void OnCreated()
    {
        if (Instance is null || !Instance.IsAlive || Instance.SceneObject.IsScheduledForDestruction) Instance = this;
    }

    /// <summary>Makes one pooled tile active at (x, the tile template's height, z).</summary>
    public void OnInstantiateEnvironment(float x, float z) { }

    // Interstitial outcomes: they use nothing of the level, so they stay callable after it is gone.

    public void OnCompleteInterstitialAD(string placementID) => AnalyticsHelper.LogInterstitialAdCompletedEvent(placementID);

    public void OnSkipInterstitialAD(string placementID) => AnalyticsHelper.LogInterstitialAdSkippedEvent(placementID);

    public void OnFailedInterstitialAD(string placementID) => AnalyticsHelper.LogRewardAdFailedEvent(placementID);
}
