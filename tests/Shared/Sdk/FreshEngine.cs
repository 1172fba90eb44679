using Doubleroll.Engine;
using Doubleroll.Sdk;

namespace Doubleroll.Tests.Shared;

/// <summary>
/// A test engine for the game: the checkout's content and the service stand-ins set up the way the
/// game's tests want them (answering at once, no browser, a connection). Everything else is fresh
/// because the engine is (the analytics store, attribution, the vibrator and the build settings
/// hang off its context).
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

    /// <summary>A fresh test engine on the checkout's content with <paramref name="settings"/> for the stand-ins.</summary>
    public static TestEngine Start(SdkSettings settings)
    {
        var engine = new TestEngine(checkoutContent: true);
        AppInfo.InternetOverride = true;
        AppInfo.AllowBrowser = false;
        SdkSettings.Current = settings;
        return engine;
    }
}
