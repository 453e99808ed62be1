namespace Seafloor.Services.Analytics;

/// <summary>The mobile event-analytics SDK, recording into the local analytics store.</summary>
public sealed class EventAnalyticsSdk : IEventAnalyticsSdk
{
    private readonly AnalyticsStore _store;
    private EventAnalyticsApp? _defaultApp;

    public EventAnalyticsSdk(AnalyticsStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>What the dependency check reports (all available unless set otherwise).</summary>
    public DependencyStatus DependencyOutcome { get; set; } = DependencyStatus.Available;

    /// <summary>When set, the dependency check fails with this reason instead of reporting a status.</summary>
    public string? DependencyCheckFailure { get; set; }

    public bool HasDefaultApp => Volatile.Read(ref _defaultApp) is not null;

    public EventAnalyticsApp DefaultInstance
    {
        get
        {
            var app = Volatile.Read(ref _defaultApp);
            if (app is not null) return app;
            Interlocked.CompareExchange(ref _defaultApp, new EventAnalyticsApp(EventAnalyticsApp.DefaultName, _store.SessionId), null);
            return _defaultApp!;
        }
    }

    public void LogEvent(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        _store.Record(AnalyticsServiceNames.EventSdk, name, null);
    }

    public void LogEvent(string name, params ReadOnlySpan<EventParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The caller's parameters usually live on its stack: the store gets its own copy.
        _store.Record(AnalyticsServiceNames.EventSdk, name, parameters.IsEmpty ? null : parameters.ToArray());
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var outcome = DependencyOutcome;
        var failure = DependencyCheckFailure;
        return Task.Run(() => failure is null
            ? outcome
            : throw new InvalidOperationException($"The dependency check did not finish: {failure}"));
    }
}
