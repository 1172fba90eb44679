using System.Collections;
using System.Globalization;
using System.Reflection;
using Doubleroll.Engine;
using Doubleroll.Game.Tests.Core;

namespace Doubleroll.Game.Tests.Templates;

/// <summary>
/// What a copy of a scene object carries: exactly the state a template can hold (public and
/// [SerializeField] fields, not [NonSerialized]), whatever the original did while it ran. A copy
/// that took a private field along inherited the original's run-time state: a sound source that
/// believed it was playing, a ball's trap cool-down, an input handler's half-finished drag.
/// </summary>
public sealed class ComponentCopyTests : IDisposable
{
    private readonly HubFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<string> ComponentTypeNames() => new(StoredStateMarkers.ComponentTypes().Select(t => $"{t.FullName}, {t.Assembly.GetName().Name}"));

    /// <summary>
    /// Every component type of the product, live under the real service hub (awake, started,
    /// stepped), then every field it has set to a value that a fresh component does not hold: the
    /// copy has the stored fields' values and fresh values everywhere else.
    /// </summary>
    [Theory]
    [MemberData(nameof(ComponentTypeNames))]
    public void A_copy_of_a_live_component_carries_its_stored_fields_and_none_of_its_run_time_state(string typeName)
    {
        var type = Type.GetType(typeName, throwOnError: true)!;
        var live = new SceneObject("Live");
        var original = live.AddComponent(type);
        _f.Frames(3);
        Assert.False(original.IsDestroyed, $"{type.Name} destroyed itself while it ran");
        int index = IndexOf(live, original);

        var outside = new SceneObject("Outside");
        outside.SetActive(false);
        var markers = new StoredStateMarkers(outside);
        var fresh = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        var marked = new List<(FieldInfo field, object? marker, object? before)>();
        var unmarkable = new List<string>();
        foreach (var f in StoredStateMarkers.FieldsBelowComponent(type))
        {
            if (!markers.TryMake(f.FieldType, f.GetValue(fresh), out var marker))
            {
                if (StoredStateMarkers.IsTemplateVisible(f)) unmarkable.Add(f.Name);
                continue;
            }
            marked.Add((f, marker, f.GetValue(original)));
            f.SetValue(original, marker);
        }
        Assert.True(unmarkable.Count == 0, $"{type.Name}: no test value for the stored fields {string.Join(", ", unmarkable)}");

        // Under an inactive parent the copy does not wake: what it holds is what the copy made.
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(live, holder.Transform).Components[index];

        var wrong = new List<string>();
        foreach (var (f, marker, _) in marked)
        {
            var got = f.GetValue(copy);
            if (StoredStateMarkers.IsTemplateVisible(f))
            {
                if (!CarriedOver(marker, got)) wrong.Add($"{f.Name} (stored) holds {Show(got)}, not the original's {Show(marker)}");
            }
            else if (IsSameValue(marker, got) || !LooksFresh(f.GetValue(fresh), got))
            {
                wrong.Add($"{f.Name} (run-time) holds {Show(got)}, not a fresh {Show(f.GetValue(fresh))}");
            }
        }

        // Put the original back as it ran and let the copy go before the engine is torn down.
        foreach (var (f, _, before) in marked) f.SetValue(original, before);
        foreach (var (f, _, _) in marked) f.SetValue(copy, f.GetValue(fresh));
        Assert.True(wrong.Count == 0, $"{type.Name}: {string.Join("; ", wrong)}");
    }

    private static int IndexOf(SceneObject obj, Component c)
    {
        for (int i = 0; i < obj.Components.Count; i++)
            if (ReferenceEquals(obj.Components[i], c)) return i;
        throw new InvalidOperationException("component not on its object");
    }

    /// <summary>A stored value as a copy carries it: values equal, references outside the tree kept, lists and records copied.</summary>
    private static bool CarriedOver(object? expected, object? got)
    {
        if (expected is null || got is null) return expected is null && got is null;
        if (expected is string || expected.GetType().IsValueType) return expected.Equals(got);
        if (expected is EngineObject or Transform or Delegate) return ReferenceEquals(expected, got);
        if (expected is IList a)
        {
            if (ReferenceEquals(a, got) || got is not IList b || a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++) if (!CarriedOver(a[i], b[i])) return false;
            return true;
        }
        // An engine asset is shared; a record of the game is copied with its stored fields.
        if (expected.GetType().Assembly == typeof(Component).Assembly) return ReferenceEquals(expected, got);
        if (ReferenceEquals(expected, got) || expected.GetType() != got.GetType()) return false;
        return expected.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => !f.IsInitOnly)
            .All(f => CarriedOver(f.GetValue(expected), f.GetValue(got)));
    }

    private static bool IsSameValue(object? marker, object? got) =>
        marker is not null && (marker is string || marker.GetType().IsValueType ? marker.Equals(got) : ReferenceEquals(marker, got));

    /// <summary>As a new component holds it: equal values, or an object of the same kind made by the copy's own constructor.</summary>
    private static bool LooksFresh(object? fresh, object? got)
    {
        if (fresh is null || got is null) return fresh is null && got is null;
        if (fresh is string || fresh.GetType().IsValueType) return fresh.Equals(got);
        return fresh.GetType() == got.GetType();
    }

    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        IList l => $"{v.GetType().Name}[{l.Count}]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.GetType().Name,
    };
}
