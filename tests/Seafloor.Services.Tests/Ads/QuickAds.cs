using Seafloor.Services.Ads;

namespace Seafloor.Services.Tests.Ads;

/// <summary>Ad timings short enough for tests, on frames that add up exactly.</summary>
internal static class QuickAds
{
    // One eighth of a second is exact in binary, so frame counts and waits come out exact.
    public const float Frame = 0.125f;

    public static readonly AdSimulationSettings Settings = new()
    {
        InitializationSeconds = 0.25,
        LoadSeconds = 0.5,
        InterstitialSeconds = 3,
        RewardedSeconds = 4,
        CloseAfterSeconds = 2,
    };
}
