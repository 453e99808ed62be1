using Seafloor.Engine.Core;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Analytics;

/// <summary>Runs the event-analytics SDK's dependency check once and publishes the outcome.</summary>
public sealed class FirebaseInitializer : Component
{
    /// <summary>True once a check in the running world reported every dependency available; false after one that did not.</summary>
    public static bool FireBaseReady => World.Current?.Services.Find<AnalyticsRunState>()?.FireBaseReady ?? false;

    /// <summary>The continuation of this component's check.</summary>
    internal Task? DependencyCheck { get; private set; }

    protected override void OnFirstFrame()
    {
        var run = World.Services.Get<AnalyticsRunState>();
        DependencyCheck = FirebaseDependencyCheck.Start(
            World.Services.Require<IEventAnalyticsSdk>(), World.Console, ready => run.FireBaseReady = ready);
    }
}
