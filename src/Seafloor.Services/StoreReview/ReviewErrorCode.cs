namespace Seafloor.Services.StoreReview;

/// <summary>How a review-flow request ended.</summary>
public enum ReviewErrorCode
{
    NoError,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
    StoreNotFound,
}
