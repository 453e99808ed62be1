namespace Seafloor.Services.Ads;

/// <summary>Why a show cannot start, and whether the ready advertisement was used up by the attempt.</summary>
internal sealed record ShowRefusal(string Message, bool Spent);
