using System.Globalization;

namespace Nubrak;

public sealed partial class FirebaseWrapper
{
    /// <summary>"true" / "false" in any letter case → found; any other text, or no key, → not found (false).</summary>
    public bool GetConfig(string key, out bool value)
    {
        value = false;
        if (!config.TryGetValue(key, out var item)) return false;
        switch ((item.stringValue ?? "").ToLowerInvariant())
        {
            case "true": value = true; return true;
            case "false": return true;
            default: return false;
        }
    }

    /// <summary>A present key is always found; its text read as a 64-bit integer keeps the low 32 bits, and 0 when it does not parse.</summary>
    public bool GetConfig(string key, out int value)
    {
        value = 0;
        if (!config.TryGetValue(key, out var item)) return false;
        if (long.TryParse(item.stringValue, NumberStyles.Integer, cultureInfoForTryParse, out var l)) value = unchecked((int)l);
        return true;
    }

    /// <summary>A present key is always found; its text read as a number, 0 when it does not parse.</summary>
    public bool GetConfig(string key, out float value)
    {
        value = 0f;
        if (!config.TryGetValue(key, out var item)) return false;
        if (float.TryParse(item.stringValue, NumberStyles.Float | NumberStyles.AllowThousands, cultureInfoForTryParse, out var f)) value = f;
        return true;
    }

    /// <summary>The stored text of a present key, else null.</summary>
    public bool GetConfig(string key, out string? value)
    {
        if (config.TryGetValue(key, out var item))
        {
            value = item.stringValue ?? "";
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>The key's value as a bool ("true" or "false" in any letter case), or <paramref name="defaultValue"/> when the key is absent or holds other text.</summary>
    public bool GetConfigBool(string key, bool defaultValue) => GetConfig(key, out bool v) ? v : defaultValue;
    /// <summary>The key's value as an integer (0 when its text does not parse), or <paramref name="defaultValue"/> when the key is absent.</summary>
    public int GetConfigInt(string key, int defaultValue) => GetConfig(key, out int v) ? v : defaultValue;
    /// <summary>The key's value as a number (0 when its text does not parse), or <paramref name="defaultValue"/> when the key is absent.</summary>
    public float GetConfigFloat(string key, float defaultValue) => GetConfig(key, out float v) ? v : defaultValue;
    /// <summary>The key's text, or <paramref name="defaultValue"/> when the key is absent.</summary>
    public string? GetConfigString(string key, string? defaultValue) => GetConfig(key, out string? v) ? v : defaultValue;
}
