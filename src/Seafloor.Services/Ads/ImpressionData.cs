namespace Seafloor.Services.Ads;

/// <summary>What the mediation knows about one advertisement that reached the screen. All values are texts.</summary>
public sealed record ImpressionData
{
    public required string AdUnitId { get; init; }
    public required string AdFormat { get; init; }
    public required string Network { get; init; }
    public required string Revenue { get; init; }
    public required string Currency { get; init; }
}
