namespace Doubleroll.Engine;

/// <summary>
/// A node of the scene: a transform, ordered children (through the transform), components,
/// a tag and an active flag. An object is active in the hierarchy when it and all its parents
/// are active; only then do its components get their steps. Main thread only.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Makes a root object in the loaded game scene.</summary>
    public SceneObject(string name = "Object") : this(name, Runtime.Current.Scenes.Active) { }

    /// <summary>Makes an object under <paramref name="parent"/>.</summary>
    public SceneObject(string name, SceneObject parent) : this(name, parent.Scene)
    {
        Transform.SetParent(parent.Transform, false);
    }

    internal SceneObject(string name, Scene? scene) : base(name)
    {
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
        _activeInHierarchy = scene is not null;
    }

    /// <summary>The object's placement and place in the hierarchy; every object has exactly one.</summary>
    public Transform Transform { get; }

    /// <summary>A label that game code finds objects by ("MainCamera", "Player"); "Untagged" unless set.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene this object belongs to; null for a template's prototype (never stepped).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, with every parent active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True when <see cref="Tag"/> equals <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The attached components in the order they were added, including those whose destruction is pending until the end of the frame.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Sets this object's own flag; components below get enable/disable at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && !IsDestroyed && Scene is not null && (parent is null || parent.SceneObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        SceneStructure.Changed();
        if (now)
        {
            // Awake and enable this object's components before the children's, as they are listed.
            for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].OnHierarchyActivated();
        }
        else
        {
            for (int i = 0; i < ComponentList.Count; i++) ComponentList[i].OnHierarchyDeactivated();
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
        ActiveChanged?.Invoke(this);
    }

    /// <summary>Raised after <see cref="ActiveInHierarchy"/> changed, on the object whose state changed.</summary>
    internal event Action<SceneObject>? ActiveChanged;

    /// <summary>Makes and attaches a <typeparamref name="T"/>; it wakes and is enabled at once when the object is active. Throws <see cref="InvalidOperationException"/> on a destroyed object.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Makes and attaches a component of <paramref name="type"/>, as <see cref="AddComponent{T}"/> does. Throws <see cref="ArgumentException"/> when it is not a concrete component type.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c, bool wake = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed {Name}");
        c.Attach(this);
        ComponentList.Add(c);
        SceneStructure.Changed();
        if (wake && _activeInHierarchy) c.OnHierarchyActivated();
        return c;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (a class or interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first live component that is a <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Appends every live component of type <typeparamref name="T"/> on this object to <paramref name="results"/>, allocating nothing.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it, depth first, in child order.
    /// Inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every <typeparamref name="T"/> on this object and below it, in hierarchy order, to <paramref name="results"/>; inactive objects are skipped unless <paramref name="includeInactive"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, in hierarchy order, as a new array.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>First component of type T on this object or a parent, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject._activeInHierarchy && Scene is not null) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Child by path of names separated by '/', relative to this object; null when absent.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, as they were made last.
        var children = Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].SceneObject.IsDestroying = true;
            children[i].SceneObject.DestroyNow();
        }
        bool wasActive = _activeInHierarchy;
        _activeInHierarchy = false;
        for (int i = ComponentList.Count - 1; i >= 0; i--)
        {
            var c = ComponentList[i];
            if (wasActive) c.OnHierarchyDeactivated();
            c.IsDestroying = true;
            c.DestroyNow();
        }
        ComponentList.Clear();
        SceneStructure.Changed();
        Runtime.Current.Tweens.KillTarget(this);
        Transform.DetachForDestroy();
        Scene?.RemoveRoot(this);
        IsDestroyed = true;
    }

    internal void RemoveComponent(Component c)
    {
        if (ComponentList.Remove(c)) SceneStructure.Changed();
    }

    /// <summary>Moves this root object to another scene (the persistent one, for example).</summary>
    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        Scene?.RemoveRoot(this);
        SetSceneRecursive(this, scene);
        scene.AddRoot(this);
        RefreshActive();
    }

    internal static void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.ChildList) SetSceneRecursive(c.SceneObject, scene);
    }
}
