namespace Doubleroll.Engine;

/// <summary>
/// The game scene and the persistent root. Loading a scene destroys every root object of the
/// current game scene (not the persistent ones) and runs the new scene's builder. Main thread only.
/// </summary>
public static class SceneManager
{
    private static SceneSet S => Runtime.Current.Scenes;

    /// <summary>The game scene that <see cref="Load"/> replaces; new root objects join it.</summary>
    public static Scene ActiveScene => S.Active;

    /// <summary>The scene whose roots survive every <see cref="Load"/> (services, the hub).</summary>
    public static Scene PersistentScene => S.Persistent;

    /// <summary>Registers how a named scene is built (the game scene, the visual scenes).</summary>
    public static void Register(string name, Action<Scene> builder) => S.Builders[name] = builder;

    /// <summary>True when a builder was registered under <paramref name="name"/> (ordinal).</summary>
    public static bool IsRegistered(string name) => S.Builders.ContainsKey(name);

    /// <summary>Unloads the game scene and builds <paramref name="name"/> in its place.</summary>
    public static Scene Load(string name)
    {
        if (!S.Builders.TryGetValue(name, out var build))
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        var old = S.Active;
        foreach (var root in old.Roots.ToArray()) EngineObject.DestroyImmediate(root);
        var scene = new Scene(name);
        S.Active = scene;
        SceneStructure.Changed();
        build(scene);
        return scene;
    }

    /// <summary>Moves a root object into the persistent scene, which outlives scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.SceneObject;
        if (root.Scene != S.Persistent) root.MoveToScene(S.Persistent);
    }

    /// <summary>Every root of the game scene and of the persistent scene.</summary>
    public static IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in S.Persistent.Roots) yield return r;
        foreach (var r in S.Active.Roots) yield return r;
    }

    /// <summary>First component of type T anywhere in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in AllRoots())
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }
}
