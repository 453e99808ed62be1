namespace Seafloor.Services.RemoteConfig;

/// <summary>
/// What one fetch brought back, before the game looked at it: the outcome, its detail, and for
/// a served configuration the body and tag as they came. A recording keeps these so that its
/// replay plays on the same tuning, at the same frames, without asking any server.
/// </summary>
/// <param name="Awaited">It was delivered inside a wait for it (a run without a window, before its first level), not from the main-thread queue.</param>
public sealed record RemoteAnswer(FetchStatus Status, string Detail, byte[]? Body, string? ETag, bool Awaited = false);
