using Doubleroll.Engine;

namespace Doubleroll.Sdk;

/// <summary>
/// How the local stand-ins for the outside services behave: delays, fill and failure rates, the
/// simulated country and consent, review errors and the simulated vibrator. Read once from the
/// text resource "Sdk/settings" (content/Sdk/settings.json, public fields by name); tests and the
/// command line replace <see cref="Current"/> or change its fields. Times are seconds of real
/// (unscaled) time, rates are probabilities in [0, 1]. Main thread only.
/// </summary>
[Serializable]
public sealed class SdkSettings
{
    /// <summary>Resource path of the settings file.</summary>
    public const string ResourcePath = "Sdk/settings";

    // One engine context's settings in force.
    private sealed class Holder
    {
        public SdkSettings? Current;
    }

    private static Holder H => EngineContext.Current.Get<Holder>();

    /// <summary>Seconds until the analytics dependency check completes.</summary>
    public float analyticsCheckDelay = 0.25f;

    /// <summary>Result of the dependency check: "Available" or one of the failure names of <c>DependencyStatus</c>.</summary>
    public string analyticsCheckStatus = "Available";

    /// <summary>Seconds from the ad SDK's initialisation call to its initialised notification.</summary>
    public float adInitDelay = 0.3f;

    /// <summary>Country code the ad SDK reports (two or three letters).</summary>
    public string adCountryCode = "US";

    /// <summary>Whether the consent rules apply to this user: "Applies", "DoesNotApply" or "Unknown".</summary>
    public string adConsentDialogState = "Applies";

    /// <summary>Share of load requests that deliver an ad.</summary>
    public float adFillRate = 0.9f;

    /// <summary>Seconds a load request takes before it succeeds or fails.</summary>
    public float adLoadLatency = 1f;

    /// <summary>Share of load requests that fail with a network error (checked before the fill rate).</summary>
    public float adLoadFailureRate;

    /// <summary>Share of show requests that fail to display.</summary>
    public float adDisplayFailureRate;

    /// <summary>When true, a closed full-screen ad never reports that it was hidden (exercises the emergency button).</summary>
    public bool adStuck;

    /// <summary>Mean revenue of one impression in dollars; 0 reports zero revenue.</summary>
    public double adRevenue = 0.004;

    /// <summary>Seconds before the house ad's close control appears.</summary>
    public float interstitialCountdown = 3f;

    /// <summary>Seconds after which a shown full-screen ad closes by itself; below 0 waits for the close control.</summary>
    public float adAutoClose = -1f;

    /// <summary>Seconds between two banner impressions (each pays revenue).</summary>
    public float bannerRefresh = 30f;

    /// <summary>Seed of the simulated randomness; 0 seeds from the clock.</summary>
    public int seed;

    /// <summary>Error of the review-flow request: "NoError" or an error name of <c>ReviewErrorCode</c>.</summary>
    public string reviewRequestError = "NoError";

    /// <summary>Error of launching the review flow: "NoError" or an error name of <c>ReviewErrorCode</c>.</summary>
    public string reviewLaunchError = "NoError";

    /// <summary>Seconds the review-flow request takes.</summary>
    public float reviewRequestDelay = 0.2f;

    /// <summary>Seconds after which the review dialog closes by itself; below 0 waits for the player.</summary>
    public float reviewAutoClose = -1f;

    /// <summary>Report a vibrator and show pulses on screen (the --simulate-vibrator option).</summary>
    public bool vibratorSimulated;

    /// <summary>The settings in force: the resource's on first use, else the defaults above.</summary>
    public static SdkSettings Current
    {
        get => H.Current ??= Load();
        set => H.Current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets <see cref="Current"/>; the next use reads the resource again.</summary>
    public static void Reload() => H.Current = null;

    private static SdkSettings Load()
    {
        var text = Resources.Load<TextResource>(ResourcePath);
        if (text is null) return new SdkSettings();
        var error = JsonRecord.TryFromJson(text.Text, out SdkSettings? settings);
        if (error is null && settings is not null) return settings;
        Log.Error($"SdkSettings: \"{ResourcePath}\" is unreadable ({error?.Message}); the defaults are used");
        return new SdkSettings();
    }

    /// <summary>Parses an enum name of the settings, or returns <paramref name="fallback"/> with a logged error.</summary>
    internal static T ParseName<T>(string? name, T fallback, string field) where T : struct, Enum
    {
        if (!string.IsNullOrEmpty(name) && Enum.TryParse<T>(name, true, out var v) && Enum.IsDefined(v)) return v;
        Log.Error($"SdkSettings: {field} \"{name}\" is not one of {string.Join(", ", Enum.GetNames<T>())}; {fallback} is used");
        return fallback;
    }

    /// <summary>
    /// Settings for runs nobody watches (the headless host, the autopilot): full-screen ads close by
    /// themselves once their countdown has run, the review dialog closes with "not now", and the
    /// consent rules do not apply, so no dialog waits for a click that never comes.
    /// </summary>
    public static void MakeUnattended()
    {
        AppInfo.Unattended = true;
        var s = Current;
        s.adAutoClose = 0f;
        s.reviewAutoClose = 0f;
        s.adConsentDialogState = "DoesNotApply";
    }

    /// <summary>A copy, for tests that change a few fields.</summary>
    public SdkSettings Clone() => (SdkSettings)MemberwiseClone();
}
