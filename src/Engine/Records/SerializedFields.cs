using System.Reflection;

namespace Doubleroll.Engine;

/// <summary>
/// The one rule for which fields are an object's stored state: what a template may set, what a
/// JSON record holds and what a copy of a scene object (<see cref="EngineObject.Instantiate(SceneObject, Transform?, bool)"/>)
/// carries over. A field is stored when it is an instance field, not readonly, not made by the
/// compiler (property backing fields), not <see cref="NonSerializedAttribute"/>, and either public
/// or marked <see cref="SerializeFieldAttribute"/>. Everything else is run-time state: a copy gets
/// it fresh from the constructor, whatever the original held. A public property that templates set
/// keeps its value in a [SerializeField] private field for that reason (an auto-property's hidden
/// field is not stored, so copies would lose what the template set).
/// </summary>
public static class SerializedFields
{
    /// <summary>True when <paramref name="field"/> is stored (see the rule above).</summary>
    public static bool IsSerialized(FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.IsStatic || field.IsInitOnly || field.IsLiteral || field.Name.Contains('<')) return false;
        if (field.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), false);
    }

    /// <summary>
    /// The stored fields of <paramref name="type"/> and its bases, base class first, each class's in
    /// declaration order. The walk ends at <paramref name="stopAt"/>, whose own fields and those of
    /// its bases are left out (<see cref="Component"/> for a component's fields), else at
    /// <see cref="object"/> or <see cref="ValueType"/>.
    /// </summary>
    public static List<FieldInfo> Of(Type type, Type? stopAt = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        var chain = new List<Type>();
        for (var b = type; b is not null && b != stopAt && b != typeof(object) && b != typeof(ValueType); b = b.BaseType) chain.Add(b);
        chain.Reverse();
        var list = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(x => x.MetadataToken))
                if (IsSerialized(f)) list.Add(f);
        }
        return list;
    }

    /// <summary>
    /// The stored field called <paramref name="name"/>, searched from <paramref name="type"/> through
    /// its bases up to (not into) <paramref name="stopAt"/>, or null. A run-time field of that name in a
    /// class hides nothing: the search goes on in the base.
    /// </summary>
    public static FieldInfo? Find(Type type, string name, Type? stopAt = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var b = type; b is not null && b != stopAt && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
        {
            var f = b.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null && IsSerialized(f)) return f;
        }
        return null;
    }
}
