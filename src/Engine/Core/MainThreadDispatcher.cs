using System.Collections.Concurrent;

namespace Doubleroll.Engine;

/// <summary>
/// Lets work finished on another thread report back on the main thread: posted actions run at
/// the start of the next frame, in the order they were posted. Post is thread-safe.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues <paramref name="action"/> to run on the main thread at the start of the next frame; any thread.</summary>
    public void Post(Action action) => _queue.Enqueue(action);

    /// <summary>Runs the actions posted before this call; actions they post wait for the next one.</summary>
    public void RunPending()
    {
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "main-thread callback"); }
        }
    }
}
