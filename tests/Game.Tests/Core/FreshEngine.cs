using Doubleroll.Engine;
using Doubleroll.Sdk;
using Doubleroll.Sdk.Analytics;
using Doubleroll.Sdk.Attribution;
using Doubleroll.Sdk.Haptics;
using Nubrak;

namespace Doubleroll.Game.Tests.Core;

/// <summary>
/// The one place that puts the engine and the service stand-ins back to a fresh start for a test:
/// a new runtime, the given data folder, the checkout's content, stand-ins that answer at once.
/// </summary>
internal static class FreshEngine
{
    /// <summary>Stand-in settings without delays; ads and the review close by themselves when <paramref name="unattended"/>.</summary>
    public static SdkSettings QuickSettings(int seed, bool unattended) => new()
    {
        analyticsCheckDelay = 0f, adInitDelay = 0f, adLoadLatency = 0f, adFillRate = 1f,
        interstitialCountdown = 0f, reviewRequestDelay = 0f, seed = seed,
        adAutoClose = unattended ? 0f : -1f, reviewAutoClose = unattended ? 0f : -1f,
        adConsentDialogState = unattended ? "DoesNotApply" : "Applies",
    };

    public static void Start(string dataDir, SdkSettings settings)
    {
        Runtime.Reset();
        Log.SetMainThread();
        DataFolder.Set(dataDir);
        Preferences.Reload();
        Resources.Root = TestContent.Root;
        Resources.ClearCache();
        BuildSettings.Reload();
        AnalyticsService.Close();
        AttributionService.Reset();
        DeviceVibrator.Reset();
        AppInfo.InternetOverride = true;
        AppInfo.Unattended = false;
        AppInfo.AllowBrowser = false;
        AppInfo.OpenedUrls.Clear();
        SdkSettings.Current = settings;
    }

    public static void Stop()
    {
        AnalyticsService.Close();
        DeviceVibrator.Reset();
        SdkSettings.Reload();
        AppInfo.InternetOverride = null;
        AppInfo.Unattended = false;
        Runtime.Reset();
        DataFolder.Set(null);
        Preferences.Reload();
        Resources.ClearCache();
        BuildSettings.Reload();
    }
}
