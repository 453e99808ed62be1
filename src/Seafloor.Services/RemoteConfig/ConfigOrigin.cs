namespace Seafloor.Services.RemoteConfig;

/// <summary>Where the values of an ended fetch come from, as the fetch response reports it.</summary>
public enum ConfigOrigin
{
    Default = 0,
    Cached = 1,
    Remote = 2,
}
