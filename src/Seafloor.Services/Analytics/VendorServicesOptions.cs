namespace Seafloor.Services.Analytics;

/// <summary>Options the engine vendor's services start with.</summary>
public sealed class VendorServicesOptions
{
    /// <summary>The environment the events are filed under, e.g. "Development" or "production".</summary>
    public string EnvironmentName { get; private set; } = "production";

    public VendorServicesOptions SetEnvironmentName(string environmentName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(environmentName);
        EnvironmentName = environmentName;
        return this;
    }
}
