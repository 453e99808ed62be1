using Seafloor.Services.Ads;

namespace Seafloor.Game.Tests.Ads;

/// <summary>
/// What the game flow relies on when ads never come: requests made the way the level flow
/// makes them (after completed levels, on restarts, the triple-coin claim) never throw and
/// never hang, and a request that could not show is never called back.
/// </summary>
public sealed class AdsUnderFailureTests
{
    [Theory]
    [InlineData(AdsMode.NoFill)]
    [InlineData(AdsMode.Fail)]
    [InlineData(AdsMode.Off)]
    public void Requests_level_after_level_stay_safe(AdsMode mode)
    {
        using var scene = new AdsScene(AdsScene.QuickSettings with { Mode = mode });
        scene.RunSeconds(1);

        for (var level = 0; level < 24; level++)
        {
            var interstitial = new Outcomes();
            var rewarded = new Outcomes();
            Assert.False(scene.Facade.TryShowInterstitialAD(interstitial.Complete, interstitial.Skip, interstitial.Fail));
            // The triple-coin claim: the video button stays off, and a claim pressed anyway is refused.
            Assert.False(scene.Facade.RewardAdAvailAble());
            Assert.False(scene.Facade.TryShowRewardedAD(rewarded.Complete, rewarded.Skip, rewarded.Fail));
            scene.RunSeconds(5);

            Assert.Empty(interstitial.Calls);
            Assert.Empty(rewarded.Calls);
            Assert.Equal(1f, scene.World.Time.TimeScale);
        }
        Assert.False(scene.AnyException());
        Assert.False(scene.Mediation.Screen.IsShowing);
    }
}
