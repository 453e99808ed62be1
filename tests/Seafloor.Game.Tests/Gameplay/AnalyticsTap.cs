using Seafloor.Engine.Core;
using Seafloor.Game.Analytics;
using Seafloor.Game.Tests.Analytics;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Tests.Gameplay;

/// <summary>An analytics manager over the recorder, so a test can read which moments were reported.</summary>
internal sealed class AnalyticsTap
{
    private readonly RecordingAnalytics _recorder = new();

    public AnalyticsTap(World world)
    {
        world.Resources.AddText(AnalyticSettings.ResourcePath, AnalyticsWorld.Settings());
        world.Services.Add<IVendorAnalyticsService>(_recorder);
        world.Services.Add<IEventAnalyticsSdk>(_recorder);
        world.Add(new SceneObject("Analytics")).AddComponent<AnalyticsManager>();
    }

    /// <summary>What reached the vendor service, without the "vendor " prefix, oldest first.</summary>
    public List<string> Moments => _recorder.Sent.Where(s => s.StartsWith("vendor ", StringComparison.Ordinal)).Select(s => s["vendor ".Length..]).ToList();
}
