using Seafloor.Engine.Diagnostics;
using Seafloor.Services.Analytics;

namespace Seafloor.Game.Analytics;

/// <summary>
/// The SDK's dependency check with the continuation both its starters share. The continuation
/// runs on a worker thread and touches only the SDK, the console and the given outcome callback.
/// </summary>
internal static class FirebaseDependencyCheck
{
    public static Task Start(IEventAnalyticsSdk sdk, GameConsole console, Action<bool>? onOutcome)
    {
        return sdk.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            if (!check.IsCompletedSuccessfully)
            {
                // No status to act on; reading the failure keeps it from surfacing as unobserved.
                _ = check.Exception;
                return;
            }
            var status = check.Result;
            if (status == DependencyStatus.Available)
            {
                _ = sdk.DefaultInstance;
                onOutcome?.Invoke(true);
            }
            else
            {
                console.Error($"Could not resolve all Firebase dependencies: {status}");
                onOutcome?.Invoke(false);
            }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }
}
