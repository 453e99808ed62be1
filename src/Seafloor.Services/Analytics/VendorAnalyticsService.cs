using System.Globalization;
using Seafloor.Engine.Core;

namespace Seafloor.Services.Analytics;

/// <summary>
/// The engine vendor's analytics service, recording into the local analytics store. Events
/// sent before the services have started are recorded like any other.
/// </summary>
public sealed class VendorAnalyticsService : IVendorAnalyticsService
{
    private readonly AnalyticsStore _store;
    private readonly MainThreadQueue _mainThread;
    private volatile string? _environmentName;

    public VendorAnalyticsService(AnalyticsStore store, MainThreadQueue mainThread)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
    }

    /// <summary>When set, every start fails with this reason (to try how the game copes).</summary>
    public string? InitializationFailure { get; set; }

    /// <summary>The environment of the last successful start, or null before one.</summary>
    public string? EnvironmentName => _environmentName;

    public VendorInitialization Initialize(VendorServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var handle = new VendorInitialization();
        var failure = InitializationFailure;
        var environment = options.EnvironmentName;
        Task.Run(() =>
        {
            if (failure is null) _environmentName = environment;
            _mainThread.Post(() => handle.Finish(failure));
        });
        return handle;
    }

    public bool CustomData(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        return _store.Record(AnalyticsServiceNames.Vendor, eventName, null);
    }

    private static EventParameter Entry(string key, object value) =>
        new(key, value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);

    public bool CustomData(string eventName, IDictionary<string, object> eventParams)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(eventParams);
        var parameters = new EventParameter[eventParams.Count];
        var i = 0;
        if (eventParams is Dictionary<string, object> map)
        {
            // The concrete map enumerates without boxing its enumerator.
            foreach (var (key, value) in map) parameters[i++] = Entry(key, value);
        }
        else
        {
            foreach (var (key, value) in eventParams) parameters[i++] = Entry(key, value);
        }
        return _store.Record(AnalyticsServiceNames.Vendor, eventName, parameters);
    }
}
