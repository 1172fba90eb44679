namespace Doubleroll.Sdk.Review;

/// <summary>An asynchronous review operation: poll <see cref="IsDone"/> once per frame, then read <see cref="Error"/> and <see cref="Result"/>.</summary>
public sealed class ReviewOperation
{
    internal ReviewOperation() { }

    /// <summary>True once the operation completed (successfully or not).</summary>
    public bool IsDone { get; internal set; }
    /// <summary>The outcome; meaningful once <see cref="IsDone"/>.</summary>
    public ReviewErrorCode Error { get; internal set; }

    /// <summary>The review flow's token (request operations without error only).</summary>
    public ReviewInfo? Result { get; internal set; }

    /// <summary>Seconds until a request operation completes.</summary>
    internal float TimeLeft;
}
