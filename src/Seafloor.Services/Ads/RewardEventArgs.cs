namespace Seafloor.Services.Ads;

/// <summary>The reward a player earned by watching a rewarded advertisement to its end.</summary>
public sealed class RewardEventArgs : EventArgs
{
    public RewardEventArgs(string type, string amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public string Amount { get; }
}
