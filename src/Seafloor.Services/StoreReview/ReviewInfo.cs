namespace Seafloor.Services.StoreReview;

/// <summary>The store's permission to show its review flow, handed out by a request that ended without error.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(int id) => Id = id;

    public int Id { get; }

    public override string ToString() => $"review info #{Id}";
}
