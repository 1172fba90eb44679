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

    public static event Action<AdSdkConfiguration>? OnSdkInitializedEvent { add => Simulator.SdkInitialized += value; remove => Simulator.SdkInitialized -= value; }
    public static event Action<string, AdInfo>? OnInterstitialLoadedEvent { add => Simulator.InterstitialLoaded += value; remove => Simulator.InterstitialLoaded -= value; }
    public static event Action<string, AdErrorInfo>? OnInterstitialLoadFailedEvent { add => Simulator.InterstitialLoadFailed += value; remove => Simulator.InterstitialLoadFailed -= value; }
    public static event Action<string, AdErrorInfo, AdInfo>? OnInterstitialAdFailedToDisplayEvent { add => Simulator.InterstitialDisplayFailed += value; remove => Simulator.InterstitialDisplayFailed -= value; }
    public static event Action<string, AdInfo>? OnInterstitialHiddenEvent { add => Simulator.InterstitialHidden += value; remove => Simulator.InterstitialHidden -= value; }
    public static event Action<string, AdInfo>? OnInterstitialAdRevenuePaidEvent { add => Simulator.InterstitialRevenuePaid += value; remove => Simulator.InterstitialRevenuePaid -= value; }

    public static event Action<string, AdErrorInfo>? OnRewardedAdLoadFailedEvent { add => Simulator.RewardedLoadFailed += value; remove => Simulator.RewardedLoadFailed -= value; }
    public static event Action<string, AdErrorInfo, AdInfo>? OnRewardedAdFailedToDisplayEvent { add => Simulator.RewardedDisplayFailed += value; remove => Simulator.RewardedDisplayFailed -= value; }
    public static event Action<string, AdInfo>? OnRewardedAdHiddenEvent { add => Simulator.RewardedHidden += value; remove => Simulator.RewardedHidden -= value; }
    public static event Action<string, AdInfo>? OnRewardedAdRevenuePaidEvent { add => Simulator.RewardedRevenuePaid += value; remove => Simulator.RewardedRevenuePaid -= value; }
    public static event Action<string, AdReward, AdInfo>? OnRewardedAdReceivedRewardEvent { add => Simulator.RewardedReceivedReward += value; remove => Simulator.RewardedReceivedReward -= value; }
    public static event Action<string, AdInfo>? OnBannerAdRevenuePaidEvent { add => Simulator.BannerRevenuePaid += value; remove => Simulator.BannerRevenuePaid -= value; }

    public static void SetSdkKey(string? key) => Simulator.SetSdkKey(key);
    public static void InitializeSdk() => Simulator.InitializeSdk();
    public static bool IsInitialized() => Simulator.IsInitialized;
    public static AdSdkConfiguration GetSdkConfiguration() => Simulator.Configuration;
    public static bool HasUserConsent() => Simulator.HasUserConsent;
    public static void SetHasUserConsent(bool consent) => Simulator.SetHasUserConsent(consent);

    public static void LoadInterstitial(string adUnitId) => Simulator.Load(adUnitId, AdFormat.Interstitial);
    public static bool IsInterstitialReady(string adUnitId) => Simulator.IsReady(adUnitId, AdFormat.Interstitial);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The mediation's call shape; the simulated network has no use for custom data.")]
    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Simulator.Show(adUnitId, AdFormat.Interstitial, placement);

    public static void LoadRewardedAd(string adUnitId) => Simulator.Load(adUnitId, AdFormat.Rewarded);
    public static bool IsRewardedAdReady(string adUnitId) => Simulator.IsReady(adUnitId, AdFormat.Rewarded);
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The mediation's call shape; the simulated network has no use for custom data.")]
    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => Simulator.Show(adUnitId, AdFormat.Rewarded, placement);

    public static void CreateBanner(string adUnitId, BannerPosition position) => Simulator.CreateBanner(adUnitId, position);
    public static void SetBannerBackgroundColor(string adUnitId, Color color) => Simulator.SetBannerBackgroundColor(adUnitId, color);
    public static void ShowBanner(string adUnitId) => Simulator.ShowBanner(adUnitId);

    public static void ShowMediationDebugger() => Simulator.ShowMediationDebugger();
}
