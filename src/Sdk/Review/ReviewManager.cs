using Doubleroll.Engine;

namespace Doubleroll.Sdk.Review;

/// <summary>The store's in-app review client: request a review flow, then launch it. Main thread only.</summary>
public sealed class ReviewManager
{
    /// <summary>The simulated service of the current run.</summary>
    public static ReviewSimulator Simulator => Runtime.Current.GetOrAddSystem<ReviewSimulator>();

    /// <summary>Asks for a review flow; the operation completes on a later frame.</summary>
    public ReviewOperation RequestReviewFlow() => Simulator.Request();

    /// <summary>Shows the review dialog for a granted flow; the operation completes when the dialog closes.</summary>
    public ReviewOperation LaunchReviewFlow(ReviewInfo? info) => Simulator.Launch(info);
}
