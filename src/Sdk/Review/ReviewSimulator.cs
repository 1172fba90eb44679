using Doubleroll.Engine;

namespace Doubleroll.Sdk.Review;

/// <summary>
/// The simulated in-app review service of one engine run: a request answers after
/// <see cref="SdkSettings.reviewRequestDelay"/> with the configured error; a launch opens the
/// in-window "rate this game" dialog and completes when the player closes it (or with the
/// configured launch error at once). Operations complete at the start of a frame. Main thread only.
/// </summary>
public sealed class ReviewSimulator : IFrameSystem
{
    private readonly List<ReviewOperation> _requests = new();
    private float _dialogElapsed;

    /// <inheritdoc/>
    public int Order => 21;

    /// <summary>The launch operation whose dialog is open, or null.</summary>
    public ReviewOperation? OpenDialog { get; private set; }

    /// <summary>Stars given in the last closed dialog (0: "not now"), or null.</summary>
    public int? LastRating { get; private set; }

    /// <summary>Raised when the dialog opens or closes.</summary>
    public event Action? ScreenChanged;

    internal ReviewOperation Request()
    {
        var op = new ReviewOperation { TimeLeft = Math.Max(0f, SdkSettings.Current.reviewRequestDelay) };
        _requests.Add(op);
        return op;
    }

    internal ReviewOperation Launch(ReviewInfo? info)
    {
        var op = new ReviewOperation();
        var error = SdkSettings.ParseName(SdkSettings.Current.reviewLaunchError, ReviewErrorCode.InternalError, nameof(SdkSettings.reviewLaunchError));
        if (info is null || info.Used) error = ReviewErrorCode.InvalidRequest;
        if (error != ReviewErrorCode.NoError || OpenDialog is not null)
        {
            op.Error = error == ReviewErrorCode.NoError ? ReviewErrorCode.InvalidRequest : error;
            op.IsDone = true;
            return op;
        }
        info!.Used = true;
        OpenDialog = op;
        _dialogElapsed = 0f;
        Log.Message("Review: dialog shown");
        Overlay.SdkOverlay.Ensure();
        ScreenChanged?.Invoke();
        return op;
    }

    /// <summary>Closes the open dialog with 1 to 5 stars, or 0 for "not now"; the launch operation then completes.</summary>
    public bool CloseDialog(int stars)
    {
        var op = OpenDialog;
        if (op is null) return false;
        stars = Math.Clamp(stars, 0, 5);
        LastRating = stars;
        OpenDialog = null;
        op.IsDone = true;
        Log.Message(stars == 0 ? "Review: not now" : $"Review: rated {stars} stars");
        ScreenChanged?.Invoke();
        return true;
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        float dt = GameTime.UnscaledDeltaTime;
        for (int i = _requests.Count - 1; i >= 0; i--)
        {
            var op = _requests[i];
            op.TimeLeft -= dt;
            if (op.TimeLeft > 0f) continue;
            _requests.RemoveAt(i);
            op.Error = SdkSettings.ParseName(SdkSettings.Current.reviewRequestError, ReviewErrorCode.InternalError, nameof(SdkSettings.reviewRequestError));
            if (op.Error == ReviewErrorCode.NoError) op.Result = new ReviewInfo();
            op.IsDone = true;
        }
        if (OpenDialog is not null)
        {
            _dialogElapsed += dt;
            float auto = SdkSettings.Current.reviewAutoClose;
            if (auto >= 0f && _dialogElapsed >= auto) CloseDialog(0);
        }
    }
}
