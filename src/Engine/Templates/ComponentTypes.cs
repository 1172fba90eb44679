/*
 * Turns a component name written in a template into a Type, using a name table built by
 * reflection. Find asks Map for the table and returns the single match, or null with an error text
 * when no type or several types carry the name. Map takes the lock that guards the cached table
 * and its assembly count, and MapLocked builds the table again when that count has changed.
 */
using System.Reflection;

namespace Doubleroll.Engine;

/// <summary>
/// Finds component types by name for templates: the short class name ("SphereCollider"),
/// a nested class by its outer class ("Outer.Inner") or the full name ("Doubleroll.Engine.Physics.SphereCollider").
/// Looks in every loaded assembly that references the engine. A short name that two types share
/// must be written in full.
/// </summary>
internal static class ComponentTypes
{
    private static Dictionary<string, List<Type>>? s_byName;
    private static int s_assemblyCount;

    public static Type? Find(string name, out string? error)
    {
        error = null;
        var map = Map();
        if (!map.TryGetValue(name, out var list) || list.Count == 0)
        {
            error = $"unknown component type \"{name}\"";
            return null;
        }
        if (list.Count > 1)
        {
            error = $"component type \"{name}\" is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); write the full name";
            return null;
        }
        return list[0];
    }

    private static readonly object s_lock = new();

    private static Dictionary<string, List<Type>> Map()
    {
        lock (s_lock) return MapLocked();
    }

    private static Dictionary<string, List<Type>> MapLocked()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // An assembly loaded since the last build raises the count, so the next lookup scans again
        // and finds its components.
        if (s_byName is not null && assemblies.Length == s_assemblyCount) return s_byName;
        var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var engine = typeof(Component).Assembly;
        foreach (var asm in assemblies)
        {
            if (asm != engine && !asm.GetReferencedAssemblies().Any(a => a.Name == engine.GetName().Name)) continue;
            Type[] types;
            // When some types of an assembly cannot load, the exception still carries those that
            // did, and these stay usable.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                Add(map, t.Name, t);
                if (t.FullName is not null) Add(map, t.FullName.Replace('+', '.'), t);
                if (t.DeclaringType is not null) Add(map, t.DeclaringType.Name + "." + t.Name, t);
            }
        }
        s_byName = map;
        s_assemblyCount = assemblies.Length;
        return map;
    }

    private static void Add(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>(1);
        // A type outside any namespace has equal short and full names; listed twice, it would look
        // ambiguous with itself in Find.
        if (!list.Contains(t)) list.Add(t);
    }
}
