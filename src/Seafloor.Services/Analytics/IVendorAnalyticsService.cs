namespace Seafloor.Services.Analytics;

/// <summary>The engine vendor's services core and its analytics service.</summary>
public interface IVendorAnalyticsService
{
    /// <summary>Starts the services in the background; the returned handle finishes on the main thread.</summary>
    VendorInitialization Initialize(VendorServicesOptions options);

    /// <summary>Records an event by name alone. The result says whether it was queued; callers may ignore it.</summary>
    bool CustomData(string eventName);

    /// <summary>Records an event with its entries, in the map's order; values are written as text.</summary>
    bool CustomData(string eventName, IDictionary<string, object> eventParams);
}
