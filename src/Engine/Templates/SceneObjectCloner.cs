using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Doubleroll.Engine;

/// <summary>
/// Copies scene-object trees. Every object and component of the tree gets a fresh copy with a
/// new instance id; fields that refer to an object, transform or component inside the tree are
/// pointed at the copy, references outside it are kept. Components are made with their
/// constructor and then receive the original's stored fields (<see cref="SerializedFields"/>, the
/// state a template can hold) as they are now, and nothing else: run-time state (other private
/// fields, caches, handles, flags a running object set) starts as the constructor leaves it, so a
/// copy of a live object never inherits what the original did while it ran. Values and strings are
/// copied, assets (meshes, materials, clips, templates) shared, arrays and lists copied, plain
/// serializable records copied deeply (their stored fields). Delegates, routines, tweens and
/// foreign handles are never copied. The copy wakes (Awake, OnEnable) only once it is complete and
/// placed.
/// </summary>
internal static class SceneObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> s_plans = new();
    private static readonly Dictionary<Type, FieldInfo[]> s_recordFields = new();

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays,
        Vector3? position = null, Quaternion? rotation = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"cannot instantiate destroyed {original.Name}");
        var copy = CloneDetached(original);
        var t = copy.Transform;
        if (parent is not null)
        {
            if (worldPositionStays)
            {
                var m = original.Transform.LocalToWorld;
                t.AttachSilently(parent);
                Matrix4x4.Decompose(m * parent.WorldToLocal, out var s, out var r, out var p);
                t.LocalScale = s; t.LocalRotation = r; t.LocalPosition = p;
            }
            else t.AttachSilently(parent);
        }
        else
        {
            var scene = Runtime.Current.Scenes.Active;
            SceneObject.SetSceneRecursive(copy, scene);
            scene.AddRoot(copy);
        }
        if (position is not null) t.Position = position.Value;
        if (rotation is not null) t.Rotation = rotation.Value;
        copy.RefreshActive();
        Transform.RaiseHierarchyChanged(t);
        return copy;
    }

    /// <summary>Copies a tree into a detached prototype (no scene, nothing awake): nested templates use this.</summary>
    public static SceneObject CloneDetached(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyTree(original, null, map);
        foreach (var (from, to) in map)
            if (from is Component a) CopyFields(a, (Component)to, map);
        return root;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, Dictionary<object, object> map)
    {
        var obj = new SceneObject(src.Name, (Scene?)null) { Tag = src.Tag };
        obj.SetActiveSilently(src.ActiveSelf);
        var st = src.Transform;
        obj.Transform.LocalPosition = st.LocalPosition;
        obj.Transform.LocalRotation = st.LocalRotation;
        obj.Transform.LocalScale = st.LocalScale;
        if (parent is not null) obj.Transform.AttachSilently(parent.Transform);
        map[src] = obj;
        map[st] = obj.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.SetEnabledSilently(c.Enabled);
            obj.AddComponent(nc, wake: false);
            map[c] = nc;
        }
        foreach (var child in st.ChildList) CopyTree(child.SceneObject, obj, map);
        return obj;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in PlanFor(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map, 0));
    }

    // A record's stored fields, looked up once per type: records are copied at every instantiation.
    private static FieldInfo[] RecordFields(Type t)
    {
        lock (s_recordFields)
        {
            if (!s_recordFields.TryGetValue(t, out var fields)) s_recordFields[t] = fields = SerializedFields.Of(t).ToArray();
            return fields;
        }
    }

    /// <summary>Fields copied from a component: its stored fields (<see cref="SerializedFields"/>) declared below <see cref="Component"/>.</summary>
    internal static FieldInfo[] PlanFor(Type t)
    {
        lock (s_plans)
        {
            if (s_plans.TryGetValue(t, out var plan)) return plan;
            plan = SerializedFields.Of(t, typeof(Component)).Where(f => IsCopyable(f.FieldType, 0)).ToArray();
            s_plans[t] = plan;
            return plan;
        }
    }

    private static bool IsForeign(Type t)
    {
        var n = t.Assembly.GetName().Name ?? "";
        return n.StartsWith("Jitter", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal);
    }

    internal static bool IsCopyable(Type t, int depth)
    {
        if (depth > 4 || IsForeign(t) || t.IsPointer || t.IsByRef) return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t == typeof(Routine) || t == typeof(Tween)) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsCopyable(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(t.GetGenericArguments()[0], depth + 1);
        if (t.IsValueType) return !t.IsGenericType || t.GetGenericTypeDefinition() == typeof(Nullable<>);
        if (IsAsset(t)) return true;
        return t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) is not null;
    }

    /// <summary>Shared, never copied: meshes, materials, clips, templates, text and other engine resources.</summary>
    private static bool IsAsset(Type t) =>
        !t.IsValueType && t.Assembly == typeof(Component).Assembly && !typeof(EngineObject).IsAssignableFrom(t)
        && t != typeof(Transform) && !typeof(IEnumerable).IsAssignableFrom(t) && t.IsPublic;

    private static object? CopyValue(object? v, Dictionary<object, object> map, int depth)
    {
        if (v is null) return null;
        switch (v)
        {
            case string: return v;
            case EngineObject or Transform: return map.TryGetValue(v, out var mapped) ? mapped : v;
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        if (t.IsArray)
        {
            var src = (Array)v;
            var dst = Array.CreateInstance(t.GetElementType()!, src.Length);
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), map, depth + 1), i);
            return dst;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var dst = (IList)Activator.CreateInstance(t)!;
            var elem = t.GetGenericArguments()[0];
            foreach (var item in list) dst.Add(CopyValue(item, map, depth + 1));
            return dst;
        }
        if (IsAsset(t)) return v;
        if (depth > 4) return v;
        // A plain serializable record: deep copy.
        var copy = Activator.CreateInstance(t)!;
        foreach (var f in RecordFields(t))
        {
            if (!IsCopyable(f.FieldType, depth + 1)) continue;
            f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
        }
        return copy;
    }
}
