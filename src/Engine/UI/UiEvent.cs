using System.Reflection;

namespace Doubleroll.Engine.UI;

/// <summary>
/// A UI callback list (a button's click). Listeners run in the order they were added; one that
/// throws is logged and the rest still run. Listeners added while it fires take effect from the
/// next call.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _dirty;

    /// <summary>Adds a listener to run on every later <see cref="Invoke"/>; the same delegate added twice runs twice. Null throws <see cref="ArgumentNullException"/>.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Runs the listeners in the order they were added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        foreach (var l in _snapshot)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }

    /// <summary>
    /// A listener calling a parameterless method by name on a component (what a template binds);
    /// null with a logged error when the method does not exist.
    /// </summary>
    internal static Action? Bind(Component target, string method, string where)
    {
        var m = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m is null)
        {
            Log.Error($"{where}: {target.GetType().Name} has no parameterless method \"{method}\"");
            return null;
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }
}
