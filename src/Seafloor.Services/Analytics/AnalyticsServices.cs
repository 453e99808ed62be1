using Seafloor.Engine.Core;

namespace Seafloor.Services.Analytics;

/// <summary>Opens the run's analytics store in the data folder and registers both analytics services on it.</summary>
public static class AnalyticsServices
{
    /// <param name="runKind">Who plays this run; every row says so.</param>
    public static AnalyticsStore Register(World world, RunKind runKind = RunKind.Player)
    {
        ArgumentNullException.ThrowIfNull(world);
        var context = new AnalyticsContext
        {
            InstallId = InstallId.Of(world.Preferences),
            GameVersion = world.AppVersion,
            RunKind = runKind,
        };
        var store = new AnalyticsStore(Path.Combine(world.Folders.State.PathUnchecked, AnalyticsStore.FileName), world.Console, context: context, folder: world.Folders.State);
        world.Services.Add(store);
        world.Services.Add<IVendorAnalyticsService>(new VendorAnalyticsService(store, world.MainThread));
        world.Services.Add<IEventAnalyticsSdk>(new EventAnalyticsSdk(store));
        // Whatever is still queued when the game quits is written before the process ends.
        world.Quitting += () => store.Close(TimeSpan.FromSeconds(5));
        return store;
    }
}
