namespace Doubleroll.Engine.UI;

/// <summary>A UI callback list with one argument (a toggle's new state); same rules as <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    /// <summary>Adds a listener to run on every later <see cref="Invoke"/>; the same delegate added twice runs twice. Null throws <see cref="ArgumentNullException"/>.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Runs the listeners with <paramref name="value"/> in the order they were added; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}
