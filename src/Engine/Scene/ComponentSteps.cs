using System.Reflection;

namespace Doubleroll.Engine;

/// <summary>
/// Keeps the components that have per-frame or fixed steps, in creation order, and calls them.
/// Lists are walked over a reused snapshot, so components added or removed during a step are safe
/// and nothing is allocated in steady state. Main thread only.
/// </summary>
internal sealed class ComponentSteps
{
    [Flags]
    private enum StepKinds { None = 0, Update = 1, FixedUpdate = 2, LateUpdate = 4 }

    private static readonly Dictionary<Type, StepKinds> s_kinds = new();

    private readonly List<Component> _update = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _late = new();
    private readonly List<Component> _pendingStart = new();
    private Component[] _snapshot = new Component[64];

    private static StepKinds KindsOf(Type t)
    {
        lock (s_kinds)
        {
            if (s_kinds.TryGetValue(t, out var k)) return k;
            k = StepKinds.None;
            if (Overrides(t, "Update")) k |= StepKinds.Update;
            if (Overrides(t, "FixedUpdate")) k |= StepKinds.FixedUpdate;
            if (Overrides(t, "LateUpdate")) k |= StepKinds.LateUpdate;
            s_kinds[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    public void Register(Component c)
    {
        var k = KindsOf(c.GetType());
        if ((k & StepKinds.Update) != 0) _update.Add(c);
        if ((k & StepKinds.FixedUpdate) != 0) _fixed.Add(c);
        if ((k & StepKinds.LateUpdate) != 0) _late.Add(c);
    }

    public void Unregister(Component c)
    {
        var k = KindsOf(c.GetType());
        if ((k & StepKinds.Update) != 0) _update.Remove(c);
        if ((k & StepKinds.FixedUpdate) != 0) _fixed.Remove(c);
        if ((k & StepKinds.LateUpdate) != 0) _late.Remove(c);
        _pendingStart.Remove(c);
    }

    public void QueueStart(Component c) => _pendingStart.Add(c);

    /// <summary>Calls Start on every component that became active since the last call, in that order.
    /// Components made by a Start get theirs in the same call.</summary>
    public void RunPendingStarts()
    {
        int i = 0;
        while (i < _pendingStart.Count)
        {
            var c = _pendingStart[i++];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.MoveTo(ComponentLifecycle.Started);
            c.InvokeStart();
        }
        // One switched off before its first step leaves too: enabling it again queues it again.
        // Kept, the copies a template leaves inactive would be walked several times a frame.
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed || !c.IsActiveAndEnabled);
    }

    /// <summary>Components waiting for their Start.</summary>
    internal int PendingStartCount => _pendingStart.Count;

    public void RunFixedUpdates() => Run(_fixed, 1);
    public void RunUpdates() => Run(_update, 0);
    public void RunLateUpdates() => Run(_late, 2);

    private void Run(List<Component> list, int which)
    {
        int n = list.Count;
        if (_snapshot.Length < n) _snapshot = new Component[Math.Max(n, _snapshot.Length * 2)];
        list.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = _snapshot[i];
            _snapshot[i] = null!;
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            switch (which)
            {
                case 0: c.InvokeUpdate(); break;
                case 1: c.InvokeFixedUpdate(); break;
                default: c.InvokeLateUpdate(); break;
            }
        }
    }
}
