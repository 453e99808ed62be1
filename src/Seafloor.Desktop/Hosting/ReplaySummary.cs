namespace Seafloor.Desktop.Hosting;

/// <summary>The one-line summary of a replayed run, and the data folder it left its save, log and analytics in.</summary>
public sealed record ReplaySummary(long Frames, int Starts, double GameSeconds, int Coins, int LevelIndex, string DataDir);
