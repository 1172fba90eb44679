using System.Numerics;

namespace Doubleroll.Engine;

/// <summary>
/// Placement of a scene object in the game's left-handed frame (x right, y up, z forward).
/// Local position, rotation and scale are stored; world values are derived through the parents.
/// Rotations are quaternions; Euler angles are degrees applied about z, then x, then y.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> ChildList = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    /// <summary>The object's name (what <see cref="Find"/> and paths match).</summary>
    public string Name => SceneObject.Name;

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children in sibling order; a live view.</summary>
    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>Number of children.</summary>
    public int ChildCount => ChildList.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order; throws <see cref="ArgumentOutOfRangeException"/> outside 0 to <see cref="ChildCount"/> − 1.</summary>
    public Transform GetChild(int index) => ChildList[index];

    /// <summary>Changes whenever this transform's local placement or its parent changes.</summary>
    internal int Version { get; private set; }

    /// <summary>Position in the parent's space (world space for a root), world units.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    /// <summary>Rotation relative to the parent; normalised when set.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Version++; }
    }

    /// <summary>Scale relative to the parent, per axis (1, 1, 1 unless set).</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    /// <summary><see cref="LocalRotation"/> as Euler degrees (each read in [0, 360)).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    // The last local-to-world matrix made, with what it was made from: this transform's version,
    // its parent and the parent's matrix (by the parent's count of matrices made). Reading a
    // child's position every frame made three matrices and two products per level of the chain.
    private Matrix4x4 _world;
    private bool _worldKnown;
    private int _worldVersion;
    private Transform? _worldParent;
    private int _worldParentMade;
    private int _worldMade;

    /// <summary>Local-to-world matrix (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var parent = Parent;
            if (parent is null)
            {
                if (_worldKnown && _worldVersion == Version && _worldParent is null) return _world;
                return KeepWorld(LocalMatrix(), null);
            }
            // The parent's matrix first: reading it brings its own up to date (and its count with it).
            var up = parent.LocalToWorld;
            if (_worldKnown && _worldVersion == Version && _worldParent == parent && _worldParentMade == parent._worldMade) return _world;
            return KeepWorld(LocalMatrix() * up, parent);
        }
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    private Matrix4x4 KeepWorld(in Matrix4x4 world, Transform? parent)
    {
        _world = world;
        _worldKnown = true;
        _worldVersion = Version;
        _worldParent = parent;
        _worldParentMade = parent?._worldMade ?? 0;
        _worldMade++;
        return world;
    }

    /// <summary>World-to-local matrix, the inverse of <see cref="LocalToWorld"/> (row vectors: v * M).</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>Position in world space, world units; setting it keeps the parent where it is.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    /// <summary>Rotation in world space; setting it keeps the parent where it is.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary><see cref="Rotation"/> as Euler degrees (each read in [0, 360)).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Product of the local scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The object's +z axis in world space (unit length).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's +x axis in world space (unit length).</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's +y axis in world space (unit length).</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns the forward axis toward <paramref name="target"/>, with <paramref name="up"/> as the up hint.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>The world position of <paramref name="local"/>, a point in this object's own space (scale, rotation and position applied).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement
    /// is kept (the local values change); without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var obj = SceneObject;
        if (Parent is null) obj.Scene?.RemoveRoot(obj);
        else Parent.ChildList.Remove(this);
        SceneStructure.Changed();

        Parent = parent;
        if (parent is null)
        {
            obj.Scene?.AddRoot(obj);
        }
        else
        {
            parent.ChildList.Add(this);
            if (obj.Scene != parent.SceneObject.Scene)
                SceneObject.SetSceneRecursive(obj, parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Position = worldPos;
        }
        Version++;
        obj.RefreshActive();
        Runtime.Current.RaiseHierarchyChanged(this);
    }

    /// <summary>Raised after a transform of the current run got a new parent (the physics layer rebuilds compounds on it).</summary>
    internal static event Action<Transform>? HierarchyChanged
    {
        add => Runtime.Current.HierarchyChanged += value;
        remove => Runtime.Current.HierarchyChanged -= value;
    }

    /// <summary>Parents without waking anything: the cloner and the template loader place a whole tree first.</summary>
    internal void AttachSilently(Transform parent)
    {
        var obj = SceneObject;
        if (Parent is null) obj.Scene?.RemoveRoot(obj);
        else Parent.ChildList.Remove(this);
        SceneStructure.Changed();
        Parent = parent;
        parent.ChildList.Add(this);
        SceneObject.SetSceneRecursive(obj, parent.SceneObject.Scene);
        Version++;
    }

    internal static void RaiseHierarchyChanged(Transform t) => Runtime.Current.RaiseHierarchyChanged(t);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Moves this transform to <paramref name="index"/> (clamped) among its siblings, which changes drawing and hit order; a root object is left where it is.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.ChildList.Remove(this);
        SceneStructure.Changed();
        Parent.ChildList.Insert(Math.Clamp(index, 0, Parent.ChildList.Count), this);
    }

    /// <summary>Descendant by a '/'-separated path of names; null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Path of names from the root to this transform, for messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    internal void DetachForDestroy()
    {
        Parent?.ChildList.Remove(this);
        SceneStructure.Changed();
        Parent = null;
    }
}
