namespace Seafloor.Content.Tests.Reliability;

/// <summary>The ways the remote tuning server lets the game down.</summary>
public enum Outage
{
    /// <summary>Nothing listens at the address.</summary>
    Down,

    /// <summary>HTTP 500 with a body that would be good tuning if it counted.</summary>
    ServerError,

    /// <summary>HTTP 200 with random bytes.</summary>
    Garbage,

    /// <summary>The request is read, then nothing comes for ten seconds, then good tuning.</summary>
    Stall,

    /// <summary>50 MB announced in the length header.</summary>
    HugeBody,

    /// <summary>50 MB sent in chunks with no length header, so only counting tells.</summary>
    HugeBodyUnannounced,
}
