using Seafloor.Engine.Core;

namespace Seafloor.Game.Analytics;

/// <summary>What the analytics keep for one run: the settings once loaded, the problems already said, whether the SDK's check passed.</summary>
internal sealed class AnalyticsRunState : IWorldService<AnalyticsRunState>
{
    public AnalyticSettings? Settings { get; set; }

    public HashSet<string> ReportedSettingsProblems { get; } = new();

    // The check's outcome may be posted from the SDK's own thread.
    private volatile bool _fireBaseReady;

    public bool FireBaseReady
    {
        get => _fireBaseReady;
        set => _fireBaseReady = value;
    }

    public static AnalyticsRunState Create(World world) => new();
}
