namespace Seafloor.Desktop.Hosting;

/// <summary>The one-line summary of a clean run of the random player.</summary>
public sealed record MonkeySummary(int Seed, long Frames, int Starts, double GameSeconds, int RulesPerFrame, int Coins, int LevelIndex);
