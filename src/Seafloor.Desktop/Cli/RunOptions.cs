using Seafloor.Services.Ads;

namespace Seafloor.Desktop.Cli;

/// <summary>What the player or operator asked for on the command line, checked.</summary>
public sealed record RunOptions
{
    public bool Headless { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public double? MaxSeconds { get; init; }
    public AdsMode Ads { get; init; } = AdsMode.On;
    public Uri? RemoteConfig { get; init; }
}
