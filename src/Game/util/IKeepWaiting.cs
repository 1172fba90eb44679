namespace Nubrak;

/// <summary>
/// A condition a routine can produce to pause itself: <see cref="ManualCoroutine"/> does not step
/// the routine again while <see cref="keepWaiting"/> is true.
/// </summary>
public interface IKeepWaiting
{
    /// <summary>True while the routine that produced this should stay paused. Read once per step, main thread.</summary>
    bool keepWaiting { get; }
}
