namespace Seafloor.Tools.Reports;

/// <summary>The level funnel read from an analytics store.</summary>
public sealed record AnalyticsReport(string StorePath, int Sessions, int Events, IReadOnlyList<LevelFunnelRow> Levels)
{
    public bool IsEmpty => Events == 0;
}
