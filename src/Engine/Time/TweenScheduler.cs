/*
 * Steps a copy of the tween list, so callbacks may add tweens during the pass; those get their
 * first step in the next one.
 */
namespace Doubleroll.Engine;

/// <summary>Advances the running tweens once per frame after the routines. Main thread only.</summary>
internal sealed class TweenScheduler
{
    private readonly List<Tween> _running = new();
    private Tween[] _snapshot = new Tween[16];

    public int Count => _running.Count;

    public void Add(Tween t) => _running.Add(t);

    /// <summary>
    /// Only clears the flag, which is safe during a pass; StepAll drops the tween from the list at
    /// its end.
    /// </summary>
    public void KillTarget(object owner)
    {
        foreach (var t in _running)
            if (t.Owner == owner) t.IsActive = false;
    }

    public void StepAll(float dt, float unscaledDt)
    {
        int n = _running.Count;
        if (_snapshot.Length < n) _snapshot = new Tween[Math.Max(n, _snapshot.Length * 2)];
        _running.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var t = _snapshot[i];
            _snapshot[i] = null!;
            t.Step(t.Unscaled ? unscaledDt : dt);
        }
        _running.RemoveAll(static t => !t.IsActive);
    }
}
