namespace Seafloor.Services.StoreReview;

/// <summary>The store's in-app review service.</summary>
public interface IStoreReview
{
    IStoreReviewClient CreateClient();

    /// <summary>The review sheet the window draws over the game while it is open.</summary>
    ReviewSheet Sheet { get; }
}
