namespace Seafloor.Services.Ads;

/// <summary>Where an ad object is in its cycle.</summary>
public enum AdState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
    Showing = 3,
}
