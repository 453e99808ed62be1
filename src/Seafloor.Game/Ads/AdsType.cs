namespace Seafloor.Game.Ads;

/// <summary>Kinds of ad provider; kept as a setting on the facade, which always uses the mediation.</summary>
public enum AdsType
{
    VeloraAdsProvider = 0,
    MediationAdsProvider = 1,
}
