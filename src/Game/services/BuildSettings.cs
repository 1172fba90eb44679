using System.Globalization;
using System.Text.Json;
using Doubleroll.Engine;

namespace Nubrak;

/// <summary>
/// Values fixed per build that must not live in code: the save-file key and the two constants
/// of its check value, the ad keys, the attribution key and the privacy-policy address. They are
/// read once from the text resource "Settings/build" (content/Settings/build.json); an environment
/// variable of the same meaning overrides each (<c>DOUBLEROLL_SAVE_KEY</c>,
/// <c>DOUBLEROLL_SAVE_CHECK_MULTIPLIER</c>, <c>DOUBLEROLL_SAVE_CHECK_START</c>,
/// <c>DOUBLEROLL_AD_SDK_KEY</c>, <c>DOUBLEROLL_INTERSTITIAL_AD_UNIT_ID</c>,
/// <c>DOUBLEROLL_REWARDED_AD_UNIT_ID</c>, <c>DOUBLEROLL_BANNER_AD_UNIT_ID</c>,
/// <c>DOUBLEROLL_ATTRIBUTION_API_KEY</c>, <c>DOUBLEROLL_PRIVACY_POLICY_URL</c>).
/// <para>
/// The save settings are all or nothing: when the key is not 12 ASCII letters or digits, or a
/// check constant is missing or invalid (the multiplier must be odd), <see cref="SaveKey"/> is
/// null and saving is off (an error is logged once). No value of a key is ever written to the log. Main thread only.
/// </para>
/// </summary>
public static class BuildSettings
{
    /// <summary>Resource path of the settings file.</summary>
    public const string ResourcePath = "Settings/build";

    /// <summary>Length of the save key, in ASCII characters.</summary>
    public const int SaveKeyLength = 12;

    // One engine context's settings, read on first use.
    private sealed class Holder
    {
        public Values? Values;
    }

    private static Holder H => EngineContext.Current.Get<Holder>();

    private static Values Current => H.Values ??= Read();

    /// <summary>The save-file scrambling key (12 ASCII letters or digits), or null when the build has none.</summary>
    public static string? SaveKey => Current.SaveKey;

    /// <summary>Multiplier M of the save file's 32-bit check value (odd); 0 when <see cref="SaveKey"/> is null.</summary>
    public static uint SaveCheckMultiplier => Current.Multiplier;

    /// <summary>Start value S of the save file's 32-bit check value; 0 when <see cref="SaveKey"/> is null.</summary>
    public static uint SaveCheckStart => Current.Start;

    /// <summary>Ad-mediation SDK key; empty turns the ad SDK off.</summary>
    public static string AdSdkKey => Current.AdSdkKey;

    /// <summary>Interstitial ad unit id; empty when the build has none.</summary>
    public static string InterstitialAdUnitId => Current.InterstitialAdUnitId;

    /// <summary>Rewarded ad unit id; empty when the build has none.</summary>
    public static string RewardedAdUnitId => Current.RewardedAdUnitId;

    /// <summary>Banner ad unit id; empty when the build has none.</summary>
    public static string BannerAdUnitId => Current.BannerAdUnitId;

    /// <summary>Install-attribution API key; empty turns attribution off.</summary>
    public static string AttributionApiKey => Current.AttributionApiKey;

    /// <summary>Address of the privacy policy shown by the consent dialog; empty when unset.</summary>
    public static string PrivacyPolicyUrl => Current.PrivacyPolicyUrl;

    /// <summary>Forgets the values read so far; the next access reads the resource and the environment again.</summary>
    public static void Reload() => H.Values = null;

    private static Values Read()
    {
        var values = new Values();
        JsonElement root = default;
        JsonDocument? doc = null;
        var resource = Resources.Load<TextResource>(ResourcePath);
        if (resource is null)
        {
            Log.Error($"BuildSettings: the resource \"{ResourcePath}\" is missing; saving and the ad services are off");
        }
        else
        {
            try
            {
                doc = JsonDocument.Parse(resource.Text);
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    Log.Error($"BuildSettings: \"{ResourcePath}\" is not a JSON object; saving and the ad services are off");
                else if (JsonText.FindUndecodable(doc.RootElement) is { } bad)
                    // Only the member's place is named, never its text.
                    Log.Error($"BuildSettings: \"{ResourcePath}\" holds text that does not decode at {bad}; saving and the ad services are off");
                else
                    root = doc.RootElement;
            }
            catch (Exception e) when (e is JsonException or ArgumentException)
            {
                // The parser's message quotes no text of the file, so no key can leak through it.
                Log.Error($"BuildSettings: \"{ResourcePath}\" is not JSON ({e.Message}); saving and the ad services are off");
            }
        }
        using (doc)
        {
            ReadSave(values, root);
            values.AdSdkKey = Text(root, "adSdkKey", "DOUBLEROLL_AD_SDK_KEY");
            values.InterstitialAdUnitId = Text(root, "interstitialAdUnitId", "DOUBLEROLL_INTERSTITIAL_AD_UNIT_ID");
            values.RewardedAdUnitId = Text(root, "rewardedAdUnitId", "DOUBLEROLL_REWARDED_AD_UNIT_ID");
            values.BannerAdUnitId = Text(root, "bannerAdUnitId", "DOUBLEROLL_BANNER_AD_UNIT_ID");
            values.AttributionApiKey = Text(root, "attributionApiKey", "DOUBLEROLL_ATTRIBUTION_API_KEY");
            values.PrivacyPolicyUrl = Text(root, "privacyPolicyUrl", "DOUBLEROLL_PRIVACY_POLICY_URL");
        }
        return values;
    }

    /// <summary>Why <see cref="SaveKey"/> is null ("the build has no save key", "the build's save check constants are refused" …); null while saving is on.</summary>
    public static string? SaveOffReason => Current.SaveKey is null ? Current.SaveOffReason ?? "the build has no save key" : null;

    private static void ReadSave(Values values, JsonElement root)
    {
        string? key = Override("DOUBLEROLL_SAVE_KEY", out var keySource) ?? Member(root, "saveKey", out keySource);
        uint? m = Number(root, "saveCheckMultiplier", "DOUBLEROLL_SAVE_CHECK_MULTIPLIER");
        uint? s = Number(root, "saveCheckStart", "DOUBLEROLL_SAVE_CHECK_START");
        bool ok = true;
        if (key is null)
        {
            // A missing or unreadable resource has been reported already.
            if (root.ValueKind == JsonValueKind.Object) Log.Error("BuildSettings: no save key is set; saving is off");
            values.SaveOffReason = root.ValueKind == JsonValueKind.Object ? "the build has no save key" : "the build settings are missing or unreadable";
            ok = false;
        }
        else if (!IsValidSaveKey(key))
        {
            // Only the length is reported: the text itself is the secret.
            Log.Error($"BuildSettings: the save key from {keySource} must be {SaveKeyLength} ASCII letters or digits (it has {key.Length} characters); saving is off");
            values.SaveOffReason = "the build's save key is unusable";
            ok = false;
        }
        if (m is null || m % 2 == 0)
        {
            // With an even multiplier the check forgets every byte more than 32 places from the
            // end (M^32 is 0 modulo 2^32), so damage early in the file would pass it.
            if (m is not null) Log.Error("BuildSettings: saveCheckMultiplier must be odd; saving is off");
            values.SaveOffReason ??= m is null ? "the build's save check multiplier is missing or refused" : "the build's save check multiplier is even, so refused";
            ok = false;
        }
        if (s is null)
        {
            values.SaveOffReason ??= "the build's save check start is missing or refused";
            ok = false;
        }
        if (!ok) return;
        values.SaveKey = key;
        values.Multiplier = m!.Value;
        values.Start = s!.Value;
    }

    /// <summary>True for exactly <see cref="SaveKeyLength"/> ASCII letters and digits.</summary>
    public static bool IsValidSaveKey(string? key)
    {
        if (key is null || key.Length != SaveKeyLength) return false;
        foreach (char c in key)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    private static string? Override(string variable, out string source)
    {
        source = $"the environment variable {variable}";
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(v) ? null : v;
    }

    private static string? Member(JsonElement root, string name, out string source)
    {
        source = $"\"{ResourcePath}\" member \"{name}\"";
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Log.Error($"BuildSettings: {source} must be a string");
        return null;
    }

    private static string Text(JsonElement root, string name, string variable) =>
        Override(variable, out _) ?? Member(root, name, out _) ?? "";

    private static uint? Number(JsonElement root, string name, string variable)
    {
        var env = Override(variable, out var envSource);
        if (env is not null)
        {
            if (TryParseUInt(env, out var fromEnv)) return fromEnv;
            Log.Error($"BuildSettings: {envSource} must be a whole number from 0 to 4294967295 (decimal or 0x hexadecimal); the resource value is used");
        }
        var source = $"\"{ResourcePath}\" member \"{name}\"";
        if (root.ValueKind != JsonValueKind.Object) return null;
        if (!root.TryGetProperty(name, out var v))
        {
            Log.Error($"BuildSettings: {source} is missing; saving is off");
            return null;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetUInt32(out var n)) return n;
        if (v.ValueKind == JsonValueKind.String && TryParseUInt(v.GetString()!, out var parsed)) return parsed;
        Log.Error($"BuildSettings: {source} must be a whole number from 0 to 4294967295; saving is off");
        return null;
    }

    private static bool TryParseUInt(string text, out uint value)
    {
        text = text.Trim();
        if (text.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
            return uint.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
        return uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    private sealed class Values
    {
        public string? SaveKey;
        public string? SaveOffReason;
        public uint Multiplier;
        public uint Start;
        public string AdSdkKey = "";
        public string InterstitialAdUnitId = "";
        public string RewardedAdUnitId = "";
        public string BannerAdUnitId = "";
        public string AttributionApiKey = "";
        public string PrivacyPolicyUrl = "";
    }
}
