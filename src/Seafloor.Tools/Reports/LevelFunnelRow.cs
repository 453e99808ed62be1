namespace Seafloor.Tools.Reports;

/// <summary>What the store says about one level (number as the player sees it; null for ads seen before any level).</summary>
public sealed class LevelFunnelRow
{
    public LevelFunnelRow(int? level) => Level = level;

    public int? Level { get; }
    public int Starts { get; set; }
    public int Completions { get; set; }
    public int Restarts { get; set; }
    public int Failures { get; set; }
    public int AdsRequested { get; set; }
    public int AdsShown { get; set; }
    public int AdsSkipped { get; set; }
    public int AdsFailed { get; set; }

    /// <summary>The counts in the report's column order, after the level.</summary>
    public int[] Counts => [Starts, Completions, Restarts, Failures, AdsRequested, AdsShown, AdsSkipped, AdsFailed];
}
