using System.Collections;
using System.Reflection;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Templates;

/// <summary>
/// Every template the game ships, copied as the game copies it: the copy holds every value the
/// template set, through a field or through a property. A setting that a property keeps in a
/// private field the copy does not carry (a field left without [SerializeField]) would come out of
/// every copy at its default: a collider's radius, a generated mesh's kind, a body's mass.
/// </summary>
public sealed class TemplateCopyTests : IDisposable
{
    private readonly TestEngine _f = new(checkoutContent: true);

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> TemplatePaths()
    {
        var root = TestContent.Root;
        const string ext = ".prefab.json";
        return new(Directory.EnumerateFiles(root, "*" + ext, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^ext.Length])
            .Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(TemplatePaths))]
    public void A_copy_holds_every_value_its_template_set(string path)
    {
        var template = Template.Load(path);
        Assert.NotNull(template);
        // Under an inactive parent the copy does not wake: it holds what copying gave it.
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var copy = template!.Instantiate(holder.Transform);

        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Pair(template.Root, copy, map);
        var wrong = new List<string>();
        foreach (var (from, to) in map)
        {
            if (from is not Component a) continue;
            var b = (Component)to;
            var where = $"{a.Transform.Path}: {a.GetType().Name}";
            if (a.Enabled != b.Enabled) wrong.Add($"{where}.enabled");
            foreach (var f in StoredStateMarkers.FieldsBelowComponent(a.GetType()).Where(StoredStateMarkers.IsTemplateVisible))
                if (!Same(f.GetValue(a), f.GetValue(b), map)) wrong.Add($"{where}.{f.Name}");
            foreach (var p in SettableProperties(a.GetType()))
            {
                object? expected;
                try { expected = p.GetValue(a); }
                catch (TargetInvocationException) { continue; }
                if (!Same(expected, p.GetValue(b), map)) wrong.Add($"{where}.{p.Name}");
            }
        }
        Assert.True(wrong.Count == 0, $"{path}: the copy differs from the template in {string.Join(", ", wrong)}");
    }

    /// <summary>What a template may set through a property: public, readable and writable, declared below <see cref="Component"/>.</summary>
    private static IEnumerable<PropertyInfo> SettableProperties(Type t) =>
        t.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(p => p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0
                        && p.DeclaringType is { } d && d != typeof(Component) && typeof(Component).IsAssignableFrom(d));

    /// <summary>Walks the prototype and its copy side by side: objects, transforms and components by place.</summary>
    private static void Pair(SceneObject a, SceneObject b, Dictionary<object, object> map)
    {
        Assert.Equal(a.Name, b.Name);
        map[a] = b;
        map[a.Transform] = b.Transform;
        Assert.Equal(a.Components.Count, b.Components.Count);
        for (int i = 0; i < a.Components.Count; i++) map[a.Components[i]] = b.Components[i];
        Assert.Equal(a.Transform.ChildCount, b.Transform.ChildCount);
        for (int i = 0; i < a.Transform.ChildCount; i++) Pair(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject, map);
    }

    /// <summary>Equal values; a reference into the tree points at the copy's counterpart, one outside it (an asset, another template) is kept.</summary>
    private static bool Same(object? expected, object? got, Dictionary<object, object> map)
    {
        if (expected is null || got is null) return expected is null && got is null;
        if (expected is string || expected.GetType().IsValueType) return expected.Equals(got);
        if (map.TryGetValue(expected, out var counterpart)) return ReferenceEquals(counterpart, got);
        if (expected is IList a)
        {
            if (got is not IList b || a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++) if (!Same(a[i], b[i], map)) return false;
            return true;
        }
        if (ReferenceEquals(expected, got)) return true;
        // A record copied deeply: the same stored fields.
        return expected.GetType() == got.GetType() && expected.GetType().Assembly != typeof(Component).Assembly
            && expected.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).All(f => Same(f.GetValue(expected), f.GetValue(got), map));
    }
}
