namespace Seafloor.Services.StoreReview;

/// <summary>A client of the store's in-app review flow.</summary>
public interface IStoreReviewClient
{
    /// <summary>Starts an asynchronous request for the review flow; it ends on the main thread.</summary>
    ReviewFlowRequest RequestReviewFlow();

    /// <summary>Asks the store to show its review flow; the store decides whether it does. The outcome is not reported.</summary>
    void LaunchReviewFlow(ReviewInfo info);
}
