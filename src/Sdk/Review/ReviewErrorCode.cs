namespace Doubleroll.Sdk.Review;

/// <summary>Outcome of a review operation.</summary>
public enum ReviewErrorCode
{
    NoError,
    StoreNotFound,
    InvalidRequest,
    NetworkError,
    InternalError,
}
