using Seafloor.Engine.Core;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Analytics;

/// <summary>Runs the event-analytics SDK's dependency check once and publishes the outcome.</summary>
public sealed class FirebaseInitializer : Component
{
    private static volatile bool _fireBaseReady;

    static FirebaseInitializer() => StaticReset.Register(() => _fireBaseReady = false);

    /// <summary>True once a check reported every dependency available; false after one that did not.</summary>
    public static bool FireBaseReady => _fireBaseReady;

    /// <summary>The continuation of this component's check.</summary>
    internal Task? DependencyCheck { get; private set; }

    protected override void OnFirstFrame()
    {
        DependencyCheck = FirebaseDependencyCheck.Start(
            World.Services.Require<IEventAnalyticsSdk>(), World.Console, ready => _fireBaseReady = ready);
    }
}
