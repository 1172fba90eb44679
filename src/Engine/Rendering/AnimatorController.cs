namespace Doubleroll.Engine.Rendering;

/// <summary>
/// The states of an animator, shared by every animator that uses it. A resource
/// (".anim.json": <c>{"states": [{"name": "Start", "duration": 0.5, "tracks": [{"path": "Banner",
/// "property": "Scale", "keys": [{"time": 0, "value": [0,0,1,0], "ease": "OutBack"}, …]}]}]}</c>)
/// or built in code.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>Name for logs; a loaded controller that gives none takes its file name.</summary>
    public string name = "";

    /// <summary>The states, found by name; the first of a name wins.</summary>
    public List<AnimatorState> states = new();

    /// <summary>The state named <paramref name="stateName"/> (ordinal), or null.</summary>
    public AnimatorState? Find(string stateName)
    {
        foreach (var s in states)
            if (string.Equals(s.name, stateName, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>Adds a state and returns it (building in code).</summary>
    public AnimatorState AddState(string stateName, float duration = 0f, bool loop = false)
    {
        var s = new AnimatorState { name = stateName, duration = duration, loop = loop };
        states.Add(s);
        return s;
    }
}
