namespace Seafloor.Services.RemoteConfig;

/// <summary>What the fetch-completed notification carries. The game acts on the origin only; status and detail are for the log and the operator.</summary>
public sealed record FetchResponse(ConfigOrigin Origin, FetchStatus Status, string Detail);
