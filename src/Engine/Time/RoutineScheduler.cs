/*
 * Drives iterators frame by frame: Start runs a body at once up to its first wait, and StepAll
 * resumes those whose wait is over. Both go through Advance, which works on the routine's stack of
 * nested iterators and leaves in Waiting what IsReady tests on later frames. A routine stays in
 * _running until it ends, throws or is stopped.
 */
using System.Collections;

namespace Doubleroll.Engine;

/// <summary>Steps every running routine once per frame, in the order they were started. Main thread only.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new();
    private Routine[] _snapshot = new Routine[16];

    public int Count => _running.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        // Listed before the first advance, so that Finish can remove a body that ends at once.
        _running.Add(r);
        // A routine runs to its first yield at once, as an engine's start does.
        Advance(r, Runtime.Current.Clock);
        return r;
    }

    public void Stop(Routine r)
    {
        if (r.IsFinished) return;
        r.IsFinished = true;
        r.Stack.Clear();
        _running.Remove(r);
    }

    public void StopAll(Component owner)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner == owner) { r.IsFinished = true; r.Stack.Clear(); _running.RemoveAt(i); }
        }
    }

    public void StepAll(GameClock clock)
    {
        // Bodies may start or stop routines, which changes _running, so the pass walks a copy.
        // Slots are nulled as they are read, so the buffer keeps no finished routine alive.
        int n = _running.Count;
        if (_snapshot.Length < n) _snapshot = new Routine[Math.Max(n, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            // A routine stopped earlier in this pass is still in the copy, and one started this
            // frame has already advanced.
            if (r.IsFinished || r.LastFrame == clock.FrameCount) continue;
            if (!IsReady(r, clock)) continue;
            r.Waiting = null;
            Advance(r, clock);
        }
    }

    private static bool IsReady(Routine r, GameClock clock) => r.Waiting switch
    {
        null => true,
        WaitForSeconds w => clock.Time >= w.Until,
        WaitForSecondsRealtime w => clock.UnscaledTime >= w.Until,
        WaitUntil w => w.Condition(),
        WaitWhile w => !w.Condition(),
        Routine other => other.IsFinished,
        _ => true,
    };

    private void Advance(Routine r, GameClock clock)
    {
        r.LastFrame = clock.FrameCount;
        while (!r.IsFinished && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators do
                // not see it.
                Log.Exception(e, $"routine of {(r.Owner is null ? "?" : r.Owner.GetType().Name)}");
                Finish(r);
                return;
            }
            // Stop has emptied the stack by now, so the Pop below would throw.
            if (r.IsFinished) return; // stopped from inside
            if (!moved)
            {
                r.Stack.Pop();
                continue; // the outer goes on in the same step
            }
            switch (top.Current)
            {
                case null:
                    r.Waiting = null;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // Yielded at time 2 with 0.5 seconds, it is ready in the first frame whose
                    // time reaches 2.5.
                    w.Until = clock.Time + w.Seconds;
                    r.Waiting = w;
                    if (w.Seconds <= 0f) { r.Waiting = null; }
                    return;
                case WaitForSecondsRealtime w:
                    w.Until = clock.UnscaledTime + w.Seconds;
                    r.Waiting = w;
                    return;
                case WaitUntil w:
                    // A condition already met costs no frame.
                    if (w.Condition()) continue;
                    r.Waiting = w;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    r.Waiting = w;
                    return;
                case Routine other:
                    if (other.IsFinished) continue;
                    r.Waiting = other;
                    return;
                default:
                    r.Waiting = null;
                    return;
            }
        }
        if (r.Stack.Count == 0) Finish(r);
    }

    private void Finish(Routine r)
    {
        r.IsFinished = true;
        r.Stack.Clear();
        _running.Remove(r);
    }
}
