/*
 * Fixes the kind to interstitial; loading, showing and events come from SimulatedAd.
 */
namespace Seafloor.Services.Ads;

internal sealed class SimulatedInterstitialAd : SimulatedAd, IInterstitialAd
{
    public SimulatedInterstitialAd(SimulatedAdMediation mediation, string adUnitId)
        : base(mediation, adUnitId, AdKind.Interstitial)
    {
    }
}
