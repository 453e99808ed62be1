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
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? Screenshot { get; init; }
    public double ScreenshotAt { get; init; } = DefaultScreenshotAt;
    public bool Showcase { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }

    public const double DefaultScreenshotAt = 3;
}
