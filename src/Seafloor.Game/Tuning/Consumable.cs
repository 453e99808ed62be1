namespace Seafloor.Game.Tuning;

/// <summary>What one level scatters and how much of it the player must collect.</summary>
public sealed class Consumable
{
    public int target;
    public int numberOfItemsSpawned;

    /// <summary>Template names under "Collectables/"; every scattered item draws one, so names may repeat.</summary>
    public List<string> consumableProducts = new();

    internal Consumable Copy() => new()
    {
        target = target,
        numberOfItemsSpawned = numberOfItemsSpawned,
        consumableProducts = new List<string>(consumableProducts),
    };
}
