namespace Doubleroll.Sdk.Review;

/// <summary>Outcome of a review operation.</summary>
public enum ReviewErrorCode
{
    /// <summary>The operation succeeded.</summary>
    NoError,
    /// <summary>No store to review the app in.</summary>
    StoreNotFound,
    /// <summary>The request was invalid.</summary>
    InvalidRequest,
    /// <summary>No internet connection.</summary>
    NetworkError,
    /// <summary>The store failed.</summary>
    InternalError,
}
