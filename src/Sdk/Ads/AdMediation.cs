using Doubleroll.Engine;

namespace Doubleroll.Sdk.Ads;

/// <summary>
/// The ad-mediation SDK as the framework calls it: key, initialisation, consent, configuration,
/// interstitial, rewarded and banner ads by ad unit id, and the mediation debugger. Each engine
/// run has its own simulated network (<see cref="AdSimulator"/>, created on first use), so
/// <see cref="Runtime.Reset"/> starts from a fresh SDK. Notifications are raised on the main
/// thread at the start of a frame. Main thread only.
/// </summary>
public static class AdMediation
{
    /// <summary>The simulated network of the current run.</summary>
    public static AdSimulator Simulator => Runtime.Current.GetOrAddSystem<AdSimulator>();

    /// <summary>Raised once initialisation completes, with the configuration.</summary>
    public static event Action<AdSdkConfiguration>? OnSdkInitializedEvent { add => Simulator.SdkInitialized += value; remove => Simulator.SdkInitialized -= value; }
    /// <summary>An interstitial of the unit (id) loaded.</summary>
    public static event Action<string, AdInfo>? OnInterstitialLoadedEvent { add => Simulator.InterstitialLoaded += value; remove => Simulator.InterstitialLoaded -= value; }
    /// <summary>An interstitial load of the unit (id) failed.</summary>
    public static event Action<string, AdErrorInfo>? OnInterstitialLoadFailedEvent { add => Simulator.InterstitialLoadFailed += value; remove => Simulator.InterstitialLoadFailed -= value; }
    /// <summary>A loaded interstitial of the unit (id) could not be shown.</summary>
    public static event Action<string, AdErrorInfo, AdInfo>? OnInterstitialAdFailedToDisplayEvent { add => Simulator.InterstitialDisplayFailed += value; remove => Simulator.InterstitialDisplayFailed -= value; }
    /// <summary>The shown interstitial of the unit (id) was closed.</summary>
    public static event Action<string, AdInfo>? OnInterstitialHiddenEvent { add => Simulator.InterstitialHidden += value; remove => Simulator.InterstitialHidden -= value; }
    /// <summary>The shown interstitial of the unit (id) earned its revenue.</summary>
    public static event Action<string, AdInfo>? OnInterstitialAdRevenuePaidEvent { add => Simulator.InterstitialRevenuePaid += value; remove => Simulator.InterstitialRevenuePaid -= value; }

    /// <summary>A rewarded-ad load of the unit (id) failed.</summary>
    public static event Action<string, AdErrorInfo>? OnRewardedAdLoadFailedEvent { add => Simulator.RewardedLoadFailed += value; remove => Simulator.RewardedLoadFailed -= value; }
    /// <summary>A loaded rewarded ad of the unit (id) could not be shown.</summary>
    public static event Action<string, AdErrorInfo, AdInfo>? OnRewardedAdFailedToDisplayEvent { add => Simulator.RewardedDisplayFailed += value; remove => Simulator.RewardedDisplayFailed -= value; }
    /// <summary>The shown rewarded ad of the unit (id) was closed.</summary>
    public static event Action<string, AdInfo>? OnRewardedAdHiddenEvent { add => Simulator.RewardedHidden += value; remove => Simulator.RewardedHidden -= value; }
    /// <summary>The shown rewarded ad of the unit (id) earned its revenue.</summary>
    public static event Action<string, AdInfo>? OnRewardedAdRevenuePaidEvent { add => Simulator.RewardedRevenuePaid += value; remove => Simulator.RewardedRevenuePaid -= value; }
    /// <summary>The player earned the reward of the rewarded ad of the unit (id).</summary>
    public static event Action<string, AdReward, AdInfo>? OnRewardedAdReceivedRewardEvent { add => Simulator.RewardedReceivedReward += value; remove => Simulator.RewardedReceivedReward -= value; }
    /// <summary>The banner of the unit (id) earned an impression's revenue.</summary>
    public static event Action<string, AdInfo>? OnBannerAdRevenuePaidEvent { add => Simulator.BannerRevenuePaid += value; remove => Simulator.BannerRevenuePaid -= value; }

    /// <summary>Sets the SDK key initialisation needs; null or empty leaves it unset.</summary>
    public static void SetSdkKey(string? key) => Simulator.SetSdkKey(key);
    /// <summary>Starts initialisation; <see cref="OnSdkInitializedEvent"/> follows on a later frame.</summary>
    public static void InitializeSdk() => Simulator.InitializeSdk();
    /// <summary>True once initialisation completed.</summary>
    public static bool IsInitialized() => Simulator.IsInitialized;
    /// <summary>The configuration: country code and whether the consent rules apply.</summary>
    public static AdSdkConfiguration GetSdkConfiguration() => Simulator.Configuration;
    /// <summary>Whether the consent rules apply, as <see cref="GetSdkConfiguration"/> says, without making a configuration.</summary>
    public static ConsentDialogState GetConsentDialogState() => Simulator.ConsentDialogState;
    /// <summary>True when the user has given consent (kept across launches).</summary>
    public static bool HasUserConsent() => Simulator.HasUserConsent;
    /// <summary>Records the user's consent, or its withdrawal.</summary>
    public static void SetHasUserConsent(bool consent) => Simulator.SetHasUserConsent(consent);

    /// <summary>Asks for an interstitial of the unit; the answer comes as an event on a later frame.</summary>
    public static void LoadInterstitial(string adUnitId) => Simulator.Load(adUnitId, AdFormat.Interstitial);
    /// <summary>True when an interstitial of the unit is loaded and can be shown.</summary>
    public static bool IsInterstitialReady(string adUnitId) => Simulator.IsReady(adUnitId, AdFormat.Interstitial);
    /// <summary>Shows the unit's loaded interstitial; <paramref name="placement"/> is reported with it, <paramref name="customData"/> is ignored by the simulation.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The mediation's call shape; the simulated network has no use for custom data.")]
    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Simulator.Show(adUnitId, AdFormat.Interstitial, placement);

    /// <summary>Asks for a rewarded ad of the unit; the answer comes as an event on a later frame.</summary>
    public static void LoadRewardedAd(string adUnitId) => Simulator.Load(adUnitId, AdFormat.Rewarded);
    /// <summary>True when a rewarded ad of the unit is loaded and can be shown.</summary>
    public static bool IsRewardedAdReady(string adUnitId) => Simulator.IsReady(adUnitId, AdFormat.Rewarded);
    /// <summary>Shows the unit's loaded rewarded ad; <paramref name="placement"/> is reported with it, <paramref name="customData"/> is ignored by the simulation.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The mediation's call shape; the simulated network has no use for custom data.")]
    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => Simulator.Show(adUnitId, AdFormat.Rewarded, placement);

    /// <summary>Makes the banner of the unit at <paramref name="position"/> and loads it; hidden until <see cref="ShowBanner"/>.</summary>
    public static void CreateBanner(string adUnitId, BannerPosition position) => Simulator.CreateBanner(adUnitId, position);
    /// <summary>The colour behind the banner of the unit.</summary>
    public static void SetBannerBackgroundColor(string adUnitId, Color color) => Simulator.SetBannerBackgroundColor(adUnitId, color);
    /// <summary>Shows the banner made with <see cref="CreateBanner"/>; another unit's id is ignored.</summary>
    public static void ShowBanner(string adUnitId) => Simulator.ShowBanner(adUnitId);

    /// <summary>Hides the banner made with <see cref="CreateBanner"/>.</summary>
    public static void HideBanner(string adUnitId) => Simulator.HideBanner(adUnitId);

    /// <summary>Opens the mediation debugger overlay (the units and their counts).</summary>
    public static void ShowMediationDebugger() => Simulator.ShowMediationDebugger();
}
