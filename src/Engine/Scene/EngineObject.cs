namespace Doubleroll.Engine;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components.
/// Carries a name, an instance id that is unique and stable for the object's life,
/// and the destroyed flag. Destruction requested with <see cref="Destroy(EngineObject, float)"/>
/// takes effect at the end of the frame, so the object stays readable until then.
/// </summary>
public abstract partial class EngineObject
{
    private static int s_nextId;

    /// <summary>Gives the new object its name and the next instance id (thread-safe).</summary>
    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>The object's name, shown in logs and hierarchy paths; components are made with an empty one.</summary>
    public string Name { get; set; }

    /// <summary>Unique among all objects ever made in this process; never reused.</summary>
    public int InstanceId { get; }

    /// <summary>True once the end-of-frame destruction has run (or <see cref="DestroyImmediate"/>).</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            SceneStructure.Changed();
        }
    }

    private bool _destroyed;

    /// <summary>True when a destruction is pending or done.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Null-or-destroyed check, the counterpart of an engine's overloaded null test.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of this frame,
    /// or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.Destroyer.Request(obj, delay);
    }

    /// <summary>Destroys at once; for editor-like tools and tests, not for game flow.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.IsDestroying = true;
        obj.DestroyNow();
    }

    internal abstract void DestroyNow();

    /// <summary>"Name (Type #id)", for logs.</summary>
    public override string ToString() => $"{Name} ({GetType().Name} #{InstanceId})";
}
