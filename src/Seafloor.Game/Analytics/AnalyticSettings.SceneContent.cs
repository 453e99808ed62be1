namespace Seafloor.Game.Analytics;

// Kept for the settings tooling; the running game never asks it.
public partial class AnalyticSettings
{
    public bool IsGaValid => GameAnalyticsSettings is not null;
}
