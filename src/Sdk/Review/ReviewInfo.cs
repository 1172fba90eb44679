namespace Doubleroll.Sdk.Review;

/// <summary>The token of a granted review flow, handed to <see cref="ReviewManager.LaunchReviewFlow"/>.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo() { }

    internal bool Used { get; set; }
}
