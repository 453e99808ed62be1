namespace Seafloor.Game.Tuning;

/// <summary>The per-level tuning: entry i serves the level template with zero-based index i.</summary>
public sealed class LevelData
{
    public List<Consumable> productsConsumables = new();
}
