using System.Collections;

namespace Nubrak;

/// <summary>
/// Owns any number of <see cref="ManualCoroutine"/>s, steps them all in one call and keeps the
/// finished ones for reuse, so a steady stream of routines allocates no steppers.
/// Main thread only.
/// </summary>
public sealed class ManualCoroutineRunner
{
    internal readonly List<ManualCoroutine> actives = new();
    internal readonly Stack<ManualCoroutine> idles = new();

    /// <summary>Number of steppers still running (or started since the last <see cref="Step"/>).</summary>
    public int ActiveCount => actives.Count;

    /// <summary>Starts <paramref name="root"/> on a pooled stepper; it takes its first step at once.</summary>
    public void Start(IEnumerator root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var stepper = idles.Count > 0 ? idles.Pop() : new ManualCoroutine();
        actives.Add(stepper);
        stepper.Start(root);
    }

    /// <summary>
    /// Steps every running stepper once, in start order. Steppers started during the pass are stepped
    /// in it too, after their own first step. Finished ones go to the pool, the most recently finished
    /// handed out first. A routine's exception propagates; the steppers not yet visited and the one
    /// that threw stay in the list, in order.
    /// </summary>
    public void Step()
    {
        int w = 0;
        int i = 0;
        try
        {
            for (; i < actives.Count; i++)
            {
                var c = actives[i];
                actives[w] = c;
                if (c.Step()) w++;
                else idles.Push(c);
            }
        }
        finally
        {
            // Normally i == Count here; after a throw this keeps the thrower and the rest.
            for (; i < actives.Count; i++) actives[w++] = actives[i];
            actives.RemoveRange(w, actives.Count - w);
        }
    }
}
