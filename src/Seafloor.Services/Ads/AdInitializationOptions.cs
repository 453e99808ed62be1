namespace Seafloor.Services.Ads;

/// <summary>What the ad services are initialised with.</summary>
public sealed class AdInitializationOptions
{
    public string? GameId { get; private set; }

    public AdInitializationOptions SetGameId(string? gameId)
    {
        GameId = gameId;
        return this;
    }
}
