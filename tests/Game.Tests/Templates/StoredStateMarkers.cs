using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Templates;

/// <summary>
/// Makes a recognisable value for a field: one that differs from what a freshly made component
/// holds there, so a copy shows whether it took the original's value or started fresh. References
/// to scene objects and components point at <see cref="Outside"/>, an inactive object that no copy
/// includes (so a copied reference stays the same object). Values that cannot be made safely
/// (tasks, physics handles) are refused.
/// </summary>
internal sealed class StoredStateMarkers(SceneObject outside)
{
    private static readonly Assembly[] Product =
    [
        typeof(Component).Assembly, typeof(Doubleroll.Sdk.SdkSettings).Assembly,
        typeof(CoreServices).Assembly, typeof(Doubleroll.DevTools.DevScenes).Assembly,
    ];

    private readonly Dictionary<Type, Component> _components = new();

    public SceneObject Outside { get; } = outside;

    /// <summary>Every concrete component type of the product that the cloner can make (a parameterless constructor).</summary>
    public static IEnumerable<Type> ComponentTypes() =>
        Product.SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition
                        && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    /// <summary>The fields a component's state is made of, from its class down to (not including) <see cref="Component"/>.</summary>
    public static IEnumerable<FieldInfo> FieldsBelowComponent(Type type)
    {
        for (var b = type; b is not null && b != typeof(Component); b = b.BaseType)
            foreach (var f in b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>What a template holds: public or [SerializeField], not [NonSerialized], not readonly, not a property's hidden field.</summary>
    public static bool IsTemplateVisible(FieldInfo f) =>
        !f.IsInitOnly && !f.Name.Contains('<') && !f.IsDefined(typeof(NonSerializedAttribute), false)
        && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false));

    public bool TryMake(Type t, object? fresh, out object? marker) => TryMake(t, fresh, 0, out marker);

    private bool TryMake(Type t, object? fresh, int depth, out object? marker)
    {
        marker = null;
        if (depth > 3) return false;
        if (t == typeof(bool)) { marker = fresh is not true; return true; }
        if (t == typeof(string)) { marker = (string?)fresh == "marker" ? "marker 2" : "marker"; return true; }
        if (t == typeof(char)) { marker = fresh is 'q' ? 'r' : 'q'; return true; }
        if (t.IsEnum)
        {
            foreach (var v in Enum.GetValues(t)) if (!v.Equals(fresh)) { marker = v; return true; }
            marker = Enum.ToObject(t, Convert.ToInt64(fresh, System.Globalization.CultureInfo.InvariantCulture) + 1);
            return true;
        }
        if (t.IsPrimitive || t == typeof(decimal))
        {
            var a = Convert.ChangeType(37, t, System.Globalization.CultureInfo.InvariantCulture);
            marker = a.Equals(fresh) ? Convert.ChangeType(38, t, System.Globalization.CultureInfo.InvariantCulture) : a;
            return true;
        }
        if (t == typeof(Quaternion)) { marker = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f)); return !marker.Equals(fresh); }
        if (t == typeof(DateTime)) { marker = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc); return true; }
        if (typeof(Delegate).IsAssignableFrom(t)) return TryDelegate(t, out marker);
        if (t == typeof(SceneObject) || t == typeof(EngineObject)) { marker = Outside; return true; }
        if (t == typeof(Transform)) { marker = Outside.Transform; return true; }
        if (typeof(Component).IsAssignableFrom(t)) return TryComponent(t, out marker);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var elem = t.GetElementType()!;
            if (!TryMake(elem, null, depth + 1, out var e)) return false;
            var arr = Array.CreateInstance(elem, 1);
            arr.SetValue(e, 0);
            marker = arr;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            if (!TryMake(elem, null, depth + 1, out var e)) return false;
            var list = (IList)Activator.CreateInstance(t)!;
            list.Add(e);
            marker = list;
            return true;
        }
        if (t.IsValueType) return TryStruct(t, fresh, depth, out marker);
        return TryObject(t, depth, out marker);
    }

    /// <summary>A struct with every field it has set to a marker (vectors, colours, frames, tuples).</summary>
    private bool TryStruct(Type t, object? fresh, int depth, out object? marker)
    {
        marker = null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>))
            return TryMake(t.GetGenericArguments()[0], null, depth + 1, out marker);
        object boxed = Activator.CreateInstance(t)!;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (TryMake(f.FieldType, f.GetValue(boxed), depth + 1, out var v)) f.SetValue(boxed, v);
        if (boxed.Equals(fresh ?? Activator.CreateInstance(t))) return false;
        marker = boxed;
        return true;
    }

    private bool TryObject(Type t, int depth, out object? marker)
    {
        marker = null;
        if (t.IsAbstract || t.IsInterface || t.IsPointer) return false;
        var asm = t.Assembly.GetName().Name ?? "";
        if (asm.StartsWith("Jitter", StringComparison.Ordinal) || asm.StartsWith("Raylib", StringComparison.Ordinal)) return false;
        if (t.Namespace?.StartsWith("System.Threading", StringComparison.Ordinal) == true) return false;
        if (t == typeof(Routine) || t == typeof(Tween)) return false;
        if (t == typeof(Random)) { marker = new Random(5); return true; }
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            var o = Activator.CreateInstance(t, nonPublic: true)!;
            // A record: its public fields get markers too, so a deep copy shows.
            if (Product.Contains(t.Assembly))
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
                    if (!f.IsInitOnly && TryMake(f.FieldType, f.GetValue(o), depth + 1, out var v)) f.SetValue(o, v);
            marker = o;
            return true;
        }
        // Assets and services made by loaders (meshes, clips, templates, writers): an instance is
        // enough to tell whether the copy holds this very reference; nothing ever uses it.
        if (!Product.Contains(t.Assembly)) return false;
        marker = RuntimeHelpers.GetUninitializedObject(t);
        return true;
    }

    private bool TryComponent(Type t, out object? marker)
    {
        marker = null;
        var concrete = t.IsAbstract ? ComponentTypes().FirstOrDefault(t.IsAssignableFrom) : t;
        if (concrete is null) return false;
        if (!_components.TryGetValue(concrete, out var c))
            _components[concrete] = c = Outside.AddComponent(concrete);
        marker = c;
        return true;
    }

    private static bool TryDelegate(Type t, out object? marker)
    {
        var invoke = t.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType)).ToArray();
        if (invoke.GetParameters().Any(p => p.ParameterType.IsByRef || p.ParameterType.IsPointer)) { marker = null; return false; }
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        marker = Expression.Lambda(t, body, parameters).Compile();
        return true;
    }
}
