namespace Seafloor.Desktop.Hosting;

/// <summary>The one JSON line a headless run ends with.</summary>
public sealed record HeadlessSummary(int LevelsCompleted, int LevelsLeft, int Coins, int LevelIndex, double GameSeconds);
