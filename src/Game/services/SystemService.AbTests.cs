using Doubleroll.Engine;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Name prefix of the analytics user property that reports a slot ("test_group_0", …).</summary>
    public const string TestGroupUserPropertyPrefix = "test_group_";

    // A slot beyond this is a mistake in the entry list; filling the gap would exhaust memory.
    private const int MaxTestGroupSlot = 1023;

    /// <summary>Source of the first-launch draw; tests put a seeded generator here.</summary>
    internal Random DrawRandom { get; set; } = Random.Shared;

    /// <summary>The raw value of slot <paramref name="index"/> ("prefix_value", or "" for an empty slot), or null when there is none.</summary>
    public string? GetTestGroupRawValue(int index)
    {
        var values = saveData?.testGroupValues;
        return values is not null && index >= 0 && index < values.Count ? values[index] : null;
    }

    /// <summary>The drawn value of slot <paramref name="index"/> when its raw value begins with <paramref name="prefix"/> and "_", else <paramref name="defaultValue"/>.</summary>
    public string? GetTestGroupStringValue(int index, string prefix, string? defaultValue)
    {
        var raw = GetTestGroupRawValue(index);
        var head = prefix + "_";
        return raw is not null && raw.StartsWith(head, StringComparison.Ordinal) ? raw[head.Length..] : defaultValue;
    }

    /// <summary><see cref="GetTestGroupStringValue(int, string, string)"/> for <paramref name="entry"/>; <paramref name="defaultValue"/> when it is null.</summary>
    public string? GetTestGroupStringValue(AbTestEntry? entry, string? defaultValue) =>
        entry is null ? defaultValue : GetTestGroupStringValue(entry.index, entry.prefix, defaultValue);

    /// <summary>"on" → true, "off" → false, in any letter case; anything else, or no value, gives <paramref name="defaultValue"/>.</summary>
    public bool GetTestGroupBoolValue(int index, string prefix, bool defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        if (string.IsNullOrEmpty(value)) return defaultValue;
        return value.ToLowerInvariant() switch
        {
            "on" => true,
            "off" => false,
            _ => defaultValue,
        };
    }

    /// <summary><see cref="GetTestGroupBoolValue(int, string, bool)"/> for <paramref name="entry"/>; <paramref name="defaultValue"/> when it is null.</summary>
    public bool GetTestGroupBoolValue(AbTestEntry? entry, bool defaultValue) =>
        entry is null ? defaultValue : GetTestGroupBoolValue(entry.index, entry.prefix, defaultValue);

    /// <summary>The value as an integer (not clamped); no value or one that does not parse gives <paramref name="defaultValue"/>.</summary>
    public int GetTestGroupIntValue(int index, string prefix, int defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(value) && int.TryParse(value, out var n) ? n : defaultValue;
    }

    /// <summary><see cref="GetTestGroupIntValue(int, string, int)"/> for <paramref name="entry"/>; <paramref name="defaultValue"/> when it is null.</summary>
    public int GetTestGroupIntValue(AbTestEntry? entry, int defaultValue) =>
        entry is null ? defaultValue : GetTestGroupIntValue(entry.index, entry.prefix, defaultValue);

    /// <summary>The value as a decimal number (not clamped); no value or one that does not parse gives <paramref name="defaultValue"/>.</summary>
    public float GetTestGroupFloatValue(int index, string prefix, float defaultValue)
    {
        var value = GetTestGroupStringValue(index, prefix, null);
        return !string.IsNullOrEmpty(value) && float.TryParse(value, out var f) ? f : defaultValue;
    }

    /// <summary><see cref="GetTestGroupFloatValue(int, string, float)"/> for <paramref name="entry"/>; <paramref name="defaultValue"/> when it is null.</summary>
    public float GetTestGroupFloatValue(AbTestEntry? entry, float defaultValue) =>
        entry is null ? defaultValue : GetTestGroupFloatValue(entry.index, entry.prefix, defaultValue);

    /// <summary>
    /// The analytics user properties that report the stored groups: "test_group_" + slot number →
    /// raw value, in slot order; empty when nothing was drawn.
    /// </summary>
    internal List<KeyValuePair<string, string>> TestGroupUserProperties()
    {
        var result = new List<KeyValuePair<string, string>>();
        var values = saveData?.testGroupValues;
        if (values is null) return result;
        for (int i = 0; i < values.Count; i++)
            result.Add(new KeyValuePair<string, string>(TestGroupUserPropertyPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture), values[i] ?? ""));
        return result;
    }

    /// <summary>Draws every entry in list order (null counts as empty), then marks the draw done and saves.</summary>
    private void InitializeAbTests(List<AbTestEntry>? entries)
    {
        if (entries is not null)
            foreach (var entry in entries) InitializeAbTest(entry);
        saveData!.testGroupAssigned = true;
        Save();
    }

    /// <summary>
    /// Draws one value and appends "prefix_value" to the stored list, after padding it with empty
    /// slots up to the entry's index. An index that is already taken therefore lands at the end.
    /// </summary>
    private void InitializeAbTest(AbTestEntry? entry)
    {
        if (entry is null) return;
        if (entry.values is null || entry.values.Length == 0)
        {
            Log.Error("SystemService.InitializeAbTest(): Entry has no value. index=" + entry.index + " prefix=" + entry.prefix);
            return;
        }
        if (entry.index > MaxTestGroupSlot)
        {
            Log.Error("SystemService.InitializeAbTest(): index out of range (0 to " + MaxTestGroupSlot + "). index=" + entry.index + " prefix=" + entry.prefix);
            return;
        }
        var values = saveData!.testGroupValues ??= new List<string>();
        while (values.Count < entry.index) values.Add("");
        int k = DrawRandom.Next(entry.values.Length);
        values.Add(entry.prefix + "_" + entry.values[k]);
    }
}
