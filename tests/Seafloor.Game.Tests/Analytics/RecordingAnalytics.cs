using Seafloor.Services.Analytics;

namespace Seafloor.Game.Tests.Analytics;

/// <summary>
/// Both analytics services as one recorder: every send lands in <see cref="Sent"/> in a short
/// text form, "vendor Name k=v ..." or "sdk Name k='text' k=integer ...", so rows of a table can
/// say exactly what went out and in which order.
/// </summary>
internal sealed class RecordingAnalytics : IVendorAnalyticsService, IEventAnalyticsSdk
{
    private readonly TaskCompletionSource<DependencyStatus> _neverChecked = new();

    public List<string> Sent { get; } = new();
    public List<string> Starts { get; } = new();
    public Exception? VendorFailure { get; set; }
    public Exception? SdkFailure { get; set; }

    public VendorInitialization Initialize(VendorServicesOptions options)
    {
        Starts.Add("vendor " + options.EnvironmentName);
        return new VendorInitialization();
    }

    public bool CustomData(string eventName) => CustomData(eventName, new Dictionary<string, object>());

    public bool CustomData(string eventName, IDictionary<string, object> eventParams)
    {
        if (VendorFailure is not null) throw VendorFailure;
        var entries = eventParams.Select(e => e.Value is string text ? $" {e.Key}={text}" : $" {e.Key}=<{e.Value?.GetType().Name}>");
        Sent.Add("vendor " + eventName + string.Concat(entries));
        return true;
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params ReadOnlySpan<EventParameter> parameters)
    {
        if (SdkFailure is not null) throw SdkFailure;
        var entries = parameters.ToArray().Select(p => p.IsInteger ? $" {p.Name}={p.Integer}" : $" {p.Name}='{p.Text}'");
        Sent.Add("sdk " + name + string.Concat(entries));
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Starts.Add("sdk check");
        return _neverChecked.Task;
    }

    public EventAnalyticsApp DefaultInstance => throw new NotSupportedException("The recorder has no application object");
}
