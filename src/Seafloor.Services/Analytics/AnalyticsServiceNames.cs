namespace Seafloor.Services.Analytics;

/// <summary>The value of the store's service column for each analytics service.</summary>
public static class AnalyticsServiceNames
{
    public const string Vendor = "vendor";
    public const string EventSdk = "event-sdk";
}
