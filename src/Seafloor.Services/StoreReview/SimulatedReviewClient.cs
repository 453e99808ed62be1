/*
 * Passes both halves of the review flow straight to the shared SimulatedStoreReview, so clients
 * made from one store see the same outcome, counts and sheet.
 */
namespace Seafloor.Services.StoreReview;

internal sealed class SimulatedReviewClient : IStoreReviewClient
{
    private readonly SimulatedStoreReview _store;

    public SimulatedReviewClient(SimulatedStoreReview store) => _store = store;

    public ReviewFlowRequest RequestReviewFlow() => _store.Request();

    public void LaunchReviewFlow(ReviewInfo info) => _store.Launch(info);
}
