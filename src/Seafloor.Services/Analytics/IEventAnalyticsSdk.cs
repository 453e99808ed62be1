namespace Seafloor.Services.Analytics;

/// <summary>The mobile event-analytics SDK.</summary>
public interface IEventAnalyticsSdk
{
    /// <summary>Records an event by name alone.</summary>
    void LogEvent(string name);

    /// <summary>Records an event with its parameters in order.</summary>
    void LogEvent(string name, params ReadOnlySpan<EventParameter> parameters);

    /// <summary>Checks that the SDK can run; completes on a worker thread with the outcome.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>The SDK's default application object, created on first use.</summary>
    EventAnalyticsApp DefaultInstance { get; }
}
