namespace Seafloor.Services.Ads;

/// <summary>
/// The ad mediation service: initialised once with the game's identifier, it makes ad objects
/// for ad unit identifiers and reports each impression. Results arrive on the main thread.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    /// <summary>The game identifier of the last initialisation that succeeded.</summary>
    string? GameId { get; }

    /// <summary>What is on the advertisement screen; the window draws it over the game.</summary>
    AdOnScreen Screen { get; }

    AdInitialization Initialize(AdInitializationOptions options);

    IInterstitialAd CreateInterstitialAd(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);

    /// <summary>The impression publisher: one event for every advertisement that reached the screen.</summary>
    event EventHandler<ImpressionEventArgs>? ImpressionRecorded;
}
