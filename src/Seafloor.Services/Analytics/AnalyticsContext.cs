using System.Runtime.InteropServices;

namespace Seafloor.Services.Analytics;

/// <summary>
/// What every stored row says about where it came from, beside the event itself: the install,
/// the game's version and platform, who played, and the remote tuning in force. Never changed once
/// made; the store swaps in a new one when the tuning in force changes.
/// </summary>
public sealed record AnalyticsContext
{
    /// <summary>Random, made once per data folder and kept in the preferences.</summary>
    public string InstallId { get; init; } = string.Empty;

    public string GameVersion { get; init; } = string.Empty;

    /// <summary>Operating system and processor the game runs on, as "linux-x64", "win-x64", "osx-arm64".</summary>
    public string Platform { get; init; } = CurrentPlatform;

    public RunKind RunKind { get; init; } = RunKind.Player;

    /// <summary>The ETag of the remote tuning in force; empty while the built-in tuning is.</summary>
    public string TuningETag { get; init; } = string.Empty;

    /// <summary>Whether the player allowed sharing when the row was recorded; rows recorded while it was off are never sent.</summary>
    public bool Shared { get; init; } = true;

    /// <summary>The run kind as it is stored: "player", "autoplay", "monkey", "replay".</summary>
    public string RunKindText => RunKindName(RunKind);

    public static string RunKindName(RunKind kind) => kind switch
    {
        RunKind.Player => "player",
        RunKind.Autoplay => "autoplay",
        RunKind.Monkey => "monkey",
        RunKind.Replay => "replay",
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown run kind"),
    };

    public static string CurrentPlatform { get; } = PlatformOf(
        OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "other",
        RuntimeInformation.ProcessArchitecture);

    // After the platform, which it reads as it is made.
    public static AnalyticsContext Unknown { get; } = new();

    public static string PlatformOf(string system, Architecture architecture) =>
        system + "-" + architecture.ToString().ToLowerInvariant();
}
