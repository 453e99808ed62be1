namespace Seafloor.Services.Ads;

/// <summary>A full-screen advertisement the player can close after a short while.</summary>
public interface IInterstitialAd : IMediationAd
{
}
