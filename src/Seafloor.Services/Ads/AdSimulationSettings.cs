namespace Seafloor.Services.Ads;

/// <summary>
/// How the simulated ad mediation behaves. Every duration is in seconds of real frame time
/// (unscaled), so waiting goes on while the game is paused under an advertisement and headless
/// runs with a fixed frame time repeat exactly.
/// </summary>
public sealed record AdSimulationSettings
{
    public AdsMode Mode { get; init; } = AdsMode.On;

    public double InitializationSeconds { get; init; } = 0.5;

    /// <summary>Time from a load request to its loaded or failed-load event.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Share of loads that come back with an advertisement in mode On (0 to 1).</summary>
    public double FillRate { get; init; } = 1.0;

    public double InterstitialSeconds { get; init; } = 5;

    public double RewardedSeconds { get; init; } = 10;

    /// <summary>How long an interstitial shows before its close button appears.</summary>
    public double CloseAfterSeconds { get; init; } = 2;

    /// <summary>Close the screen by itself when the countdown ends (headless); otherwise it waits for the player's close.</summary>
    public bool CloseWhenDone { get; init; } = true;

    /// <summary>
    /// The game pays a rewarded advertisement's reward when the player asks for it, before the
    /// advertisement shows: the screen then says so, and its button closes instead of forfeiting.
    /// </summary>
    public bool RewardPaidOnRequest { get; init; }

    public string RewardType { get; init; } = "coins";

    public string RewardAmount { get; init; } = "1";

    /// <summary>Seed of the fill draws; the game's own random numbers are not touched.</summary>
    public int Seed { get; init; }

    internal void Validate()
    {
        Check(InitializationSeconds, nameof(InitializationSeconds));
        Check(LoadSeconds, nameof(LoadSeconds));
        Check(InterstitialSeconds, nameof(InterstitialSeconds));
        Check(RewardedSeconds, nameof(RewardedSeconds));
        Check(CloseAfterSeconds, nameof(CloseAfterSeconds));
        CheckFillRate(FillRate);
    }

    internal static void CheckFillRate(double fillRate)
    {
        if (!(fillRate >= 0 && fillRate <= 1))
            throw new ArgumentOutOfRangeException(nameof(FillRate), fillRate, "The fill rate must lie between 0 and 1");
    }

    private static void Check(double seconds, string name)
    {
        if (!(seconds >= 0 && double.IsFinite(seconds)))
            throw new ArgumentOutOfRangeException(name, seconds, $"{name} must be a finite number of seconds, 0 or more");
    }
}
