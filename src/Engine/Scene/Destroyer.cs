namespace Doubleroll.Engine;

/// <summary>
/// Pending destructions. A request without delay takes effect at the end of the frame, so the
/// object stays readable for the rest of it; a delayed one at the end of the first frame whose
/// game time reaches it.
/// </summary>
internal sealed class Destroyer
{
    private readonly List<EngineObject> _now = new();
    private readonly List<(EngineObject obj, double at)> _later = new();

    public void Request(EngineObject obj, float delay)
    {
        if (delay <= 0f)
        {
            if (obj.IsDestroying) return;
            obj.IsDestroying = true;
            _now.Add(obj);
        }
        else
        {
            _later.Add((obj, Runtime.Current.Clock.Time + delay));
        }
    }

    public void EndOfFrame(double time)
    {
        for (int i = _later.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _later[i];
            if (at > time) continue;
            _later.RemoveAt(i);
            if (!obj.IsDestroying && !obj.IsDestroyed) { obj.IsDestroying = true; _now.Add(obj); }
        }
        // A destruction may request more (OnDestroy destroying a sibling): run until none is left.
        int index = 0;
        while (index < _now.Count)
        {
            var obj = _now[index++];
            if (!obj.IsDestroyed) obj.DestroyNow();
        }
        _now.Clear();
    }
}
