using System.Collections;
using Seafloor.Engine.Core;
using Seafloor.Engine.Timing;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Analytics;

/// <summary>Settings of the engine vendor's services and analytics.</summary>
public sealed partial class VeloraAnalyticsSettings : AnalyticsProvider
{
    private bool _veloraAnalyticSettingsInitialized;

    public override bool TryInitializeSettings()
    {
        AlignInitializedFlag(ref _veloraAnalyticSettingsInitialized);
        return true;
    }

    /// <summary>Starts the vendor services without waiting for them; always false, as nothing is known yet.</summary>
    public override bool TryInitializeProvider()
    {
        if (Enabled)
        {
            // The routine needs a live owner; the registered manager outlives scene loads.
            var owner = AnalyticsManager.Instance
                ?? throw new InvalidOperationException("The vendor analytics services start from a registered analytics manager");
            owner.StartRoutine(InitializeVeloraServices(owner.World));
        }
        return false;
    }

    private static IEnumerator InitializeVeloraServices(World world)
    {
        var options = new VendorServicesOptions().SetEnvironmentName("Development");
        world.Console.Log("Setting Development Environment");
        var start = world.Services.Require<IVendorAnalyticsService>().Initialize(options);
        yield return Wait.Until(() => start.IsDone);
        if (start.Failure is { } failure)
            world.Console.Error($"InitializeVeloraServices: the vendor analytics services did not start: {failure}");
    }

    public override void TrackGameStarted() => throw new NotImplementedException();

    public override void TrackLevelStarted() => throw new NotImplementedException();
}
