namespace Seafloor.Services.Analytics;

/// <summary>The outcome of the event-analytics SDK's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
    Invalid,
    PermissionDenied,
    Updating,
    UpdateRequired,
    Unknown,
}
