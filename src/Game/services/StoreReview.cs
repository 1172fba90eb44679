using System.Collections;
using Doubleroll.Engine;
using Doubleroll.Sdk.Review;

namespace Nubrak;

/// <summary>The in-app store review request: ask for a review flow, then launch it; errors are logged and the game goes on.</summary>
public static class StoreReview
{
    /// <summary>Asks for the review flow and launches it; a routine.</summary>
    public static IEnumerator CoRequestReview()
    {
        yield return CoRequestReviewImpl();
    }

    /// <summary>Asks for the review flow, launches it, then calls <paramref name="onComplete"/> (null for nothing); a routine.</summary>
    public static IEnumerator CoRequestReview(Action? onComplete)
    {
        yield return CoRequestReviewImpl();
        // Reached after a failed request or launch too, since errors end only the inner routine;
        // the callback gets no outcome.
        onComplete?.Invoke();
    }

    /// <summary>Starts <see cref="CoRequestReview(Action)"/> on <paramref name="runner"/>.</summary>
    public static Routine RequestReview(Component runner, Action? onComplete) => runner.StartRoutine(CoRequestReview(onComplete));

    private static IEnumerator CoRequestReviewImpl()
    {
        var client = new ReviewManager();
        var request = client.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        Log.Message("CoAndroiReview: RequestReviewFlow()");
        // Checked before the result is read, because the launch needs the result of a successful
        // request.
        if (request.Error != ReviewErrorCode.NoError)
        {
            Log.Error("RequestReviewFlow Error: " + request.Error);
            yield break;
        }
        var launch = client.LaunchReviewFlow(request.Result);
        Log.Message("CoAndroidReview: LauncheReviewFlow()");
        while (!launch.IsDone) yield return null;
        if (launch.Error != ReviewErrorCode.NoError) Log.Error("LaunchReviewFlow Error: " + launch.Error);
        // Logged on success as well, then showing NoError.
        Log.Message("CoAndroidReview end : " + launch.Error);
    }
}
