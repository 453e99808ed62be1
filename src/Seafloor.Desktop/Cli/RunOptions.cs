using Seafloor.Engine.Graphics;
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

    /// <summary>Where analytics rows are sent (<c>--analytics-endpoint</c>); it wins over the remote tuning's.</summary>
    public Uri? AnalyticsEndpoint { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? Screenshot { get; init; }
    public double ScreenshotAt { get; init; } = DefaultScreenshotAt;
    public QualityPreset? Quality { get; init; }
    public int? RenderScale { get; init; }
    public bool? Msaa { get; init; }
    public bool? Vsync { get; init; }
    public int? FrameCap { get; init; }
    public string? FrameLog { get; init; }

    /// <summary>Says "first frame" on standard output once the first frame is on screen (<c>--first-frame-line</c>).</summary>
    public bool FirstFrameLine { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public bool Monkey { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }

    /// <summary>Whether advertisements close by themselves; null leaves it to the kind of run.</summary>
    public bool? AdsCloseThemselves { get; init; }

    public const double DefaultScreenshotAt = 3;

    /// <summary>The remembered picture settings with this run's choices from the command line over them.</summary>
    public GraphicsSettings ApplyTo(GraphicsSettings remembered)
    {
        var g = Quality is { } preset ? remembered.WithPreset(preset) : remembered;
        if (RenderScale is { } scale) g = g with { RenderScale = scale };
        if (Msaa is { } msaa) g = g with { Msaa = msaa };
        if (Vsync is { } vsync) g = g with { Vsync = vsync };
        if (FrameCap is { } cap) g = g with { FrameCap = cap };
        return g;
    }
}
