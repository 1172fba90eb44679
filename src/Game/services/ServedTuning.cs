using System.Text.Json;
using Doubleroll.Engine;

/// <summary>
/// The tuning the maker serves to every player, kept in content (<see cref="ResourcePath"/>, a
/// JSON object of tuning keys and values) as this build's stand-in for its remote configuration.
/// A served value replaces the tuning record's built-in default; a key that the player's test
/// group overrides keeps the group's value. The music's name is served ("BgmName"); an unknown key or a value that is not text is logged and skipped, and a missing
/// or unreadable file leaves the record as it was. Main thread, once, after the record is built.
/// </summary>
public static class ServedTuning
{
    /// <summary>Resource of the served tuning ("content/Settings/tuning.json").</summary>
    public const string ResourcePath = "Settings/tuning";

    /// <summary>Applies the served values to <paramref name="config"/>; logs one line per value taken.</summary>
    public static void Apply(RemoteConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var text = Resources.Load<TextResource>(ResourcePath);
        if (text is null) return;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text.Text);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Error($"served tuning {ResourcePath}: {e.Message}");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"served tuning {ResourcePath}: not a JSON object");
                return;
            }
            foreach (var item in doc.RootElement.EnumerateObject())
            {
                // A name or value holding a lone surrogate escape does not decode: skipped like any other bad value.
                string name, value;
                try
                {
                    name = item.Name;
                    value = item.Value.ValueKind == JsonValueKind.String ? item.Value.GetString() ?? "" : "";
                }
                catch (InvalidOperationException)
                {
                    Log.Warning($"served tuning {ResourcePath}: a key or value does not decode as text; skipped");
                    continue;
                }
                if (value.Length == 0)
                {
                    Log.Warning($"served tuning {ResourcePath}: \"{name}\" is not a text value; skipped");
                    continue;
                }
                Action<string>? set = name switch
                {
                    RemoteConfig.TestNameBgmName => v => config.BgmName = v,
                    _ => null,
                };
                if (set is null)
                {
                    Log.Warning($"served tuning {ResourcePath}: unknown key \"{name}\"; skipped");
                    continue;
                }
                // A test group's option is the player's own: it wins over what is served to all.
                if (config.GetTestGroupOption(name).Length > 0) continue;
                set(value);
                Log.Message($"served tuning: {name} -> {value}");
            }
        }
    }
}
