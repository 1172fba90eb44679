namespace Doubleroll.Engine;

/// <summary>A set of root objects: the loaded game scene, or the persistent scene that survives loads.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name) => Name = name;

    /// <summary>The name it was loaded by ("Untitled" before the first load; "Persistent" for the persistent scene).</summary>
    public string Name { get; }

    /// <summary>The root objects in the order they joined the scene; live view, do not keep it across frames that add or remove roots.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (_roots.Contains(obj)) return;
        _roots.Add(obj);
        SceneStructure.Changed();
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_roots.Remove(obj)) SceneStructure.Changed();
    }

    /// <summary>Root object by name, or a descendant by "root/child/…" path.</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in _roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var found = r.Find(parts[1]);
            if (found is not null) return found;
        }
        return null;
    }
}
