namespace Seafloor.Services.Ads;

/// <summary>How the simulated ad mediation behaves for a run.</summary>
public enum AdsMode
{
    /// <summary>Initialises, and loads fill after a short latency.</summary>
    On,

    /// <summary>Initialises, but every load comes back without an advertisement.</summary>
    NoFill,

    /// <summary>Initialisation fails: the ad services cannot be reached.</summary>
    Fail,

    /// <summary>No ad services at all: initialisation fails at once.</summary>
    Off,
}
