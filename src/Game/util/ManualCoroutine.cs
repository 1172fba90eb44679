using System.Collections;
using Doubleroll.Engine;

namespace Nubrak;

/// <summary>
/// Steps one resumable routine, and the routines nested in it, when its owner says so.
/// A routine is an iterator; what it produces decides the next step:
/// <list type="bullet">
/// <item>another iterator: it is pushed and takes its first step at once; when it finishes, the
/// routine below goes on in the same call;</item>
/// <item>an <see cref="IKeepWaiting"/> (such as <see cref="Wait"/>) or an unfinished
/// <see cref="Task"/>: no step until it is done;</item>
/// <item>anything else (null included): the routine steps again on the next call.</item>
/// </list>
/// States: idle (nothing to run), running, disposed. Main thread only; a routine's exception
/// reaches the caller of <see cref="Step"/>.
/// </summary>
public sealed class ManualCoroutine
{
    private Stack<IEnumerator>? stack;
    private IEnumerator? next;

    /// <summary>An idle stepper.</summary>
    public ManualCoroutine() => stack = new Stack<IEnumerator>();

    /// <summary>A stepper that starts <paramref name="root"/> at once.</summary>
    public ManualCoroutine(IEnumerator root) : this() => Start(root);

    /// <summary>True when nothing is left to run (and the stepper is not disposed).</summary>
    public bool Idle => stack is { Count: 0 };

    /// <summary>True after <see cref="Dispose"/>.</summary>
    public bool Disposed => stack is null;

    /// <summary>
    /// Pushes <paramref name="root"/> and steps at once. On a running stepper the new routine runs
    /// nested on top of the current one, which waits for it.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The stepper was disposed.</exception>
    public void Start(IEnumerator root)
    {
        ArgumentNullException.ThrowIfNull(root);
        Live().Push(root);
        Step();
    }

    /// <summary>
    /// Queues <paramref name="root"/> to start the moment the stack runs empty; on an idle stepper it
    /// is pushed at once but not stepped until the next <see cref="Step"/>. A second call before
    /// the first has started replaces it.
    /// </summary>
    public void SetNext(IEnumerator root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var s = Live();
        if (s.Count == 0) s.Push(root);
        else next = root;
    }

    /// <summary>One step; true while something is left to run.</summary>
    /// <exception cref="ObjectDisposedException">The stepper was disposed.</exception>
    public bool Step()
    {
        var s = Live();
        // A loop rather than the natural recursion: a long chain of routines that finish at once
        // would otherwise run one stack frame deeper per routine.
        while (true)
        {
            if (s.Count == 0)
            {
                if (next is null) return false;
                s.Push(next);
                next = null;
                continue;
            }
            var top = s.Peek();
            if (IsWaiting(top.Current)) return true;
            bool moved = top.MoveNext();
            if (stack is null) return false; // disposed by the routine itself
            if (!moved)
            {
                // The routine on top may have changed during MoveNext (a nested Start); pop the
                // finished one wherever it sits.
                if (s.Peek() == top) s.Pop();
                else RemoveFromStack(s, top);
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                s.Push(nested);
                continue;
            }
            return s.Count > 0;
        }
    }

    /// <summary>Drops every routine and the queued one; the stepper must not be used again.</summary>
    public void Dispose()
    {
        stack = null;
        next = null;
    }

    /// <summary>The type name of the routine being stepped, or "[None]".</summary>
    public string ExecutingTypeName() => stack is { Count: > 0 } s ? s.Peek().GetType().Name : "[None]";

    private static bool IsWaiting(object? current) => current switch
    {
        IKeepWaiting w => w.keepWaiting,
        Task t => !t.IsCompleted,
        _ => false,
    };

    private Stack<IEnumerator> Live() => stack ?? throw new ObjectDisposedException(nameof(ManualCoroutine));

    private static void RemoveFromStack(Stack<IEnumerator> s, IEnumerator finished)
    {
        var above = new List<IEnumerator>();
        while (s.Count > 0 && s.Peek() != finished) above.Add(s.Pop());
        if (s.Count > 0) s.Pop();
        for (int i = above.Count - 1; i >= 0; i--) s.Push(above[i]);
    }

    /// <summary>
    /// A wait a routine can produce: seconds of game time (scaled, stops while the game is paused)
    /// or of real time, a point in wall-clock time, or a predicate.
    /// </summary>
    public sealed class Wait : IKeepWaiting
    {
        private readonly Func<bool>? untilFunc;
        private readonly float until;
        private readonly bool realTime;

        /// <summary>Waits <paramref name="seconds"/> on the real-time clock when <paramref name="realTime"/>, else on the game clock.</summary>
        public Wait(float seconds, bool realTime)
        {
            this.realTime = realTime;
            until = Now(realTime) + seconds;
        }

        /// <summary>Waits on the real-time clock until the local wall-clock time <paramref name="until"/>.</summary>
        public Wait(DateTime until)
        {
            realTime = true;
#pragma warning disable RS0030 // the target is a local wall-clock time
            this.until = Now(true) + (float)(until - DateTime.Now).TotalSeconds;
#pragma warning restore RS0030
        }

        /// <summary>Waits until <paramref name="untilFunc"/> returns true.</summary>
        public Wait(Func<bool> untilFunc)
        {
            ArgumentNullException.ThrowIfNull(untilFunc);
            this.untilFunc = untilFunc;
        }

        /// <summary>With a predicate, true while it returns false; otherwise true while the clock is before the end.</summary>
        public bool keepWaiting => untilFunc is not null ? !untilFunc() : Now(realTime) < until;

        private static float Now(bool realTime) => realTime ? GameTime.RealtimeSinceStartup : GameTime.Time;
    }
}
