using System.Collections;
using System.Globalization;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Doubleroll.Sdk.Ads;
using Doubleroll.Sdk.Attribution;

namespace Nubrak.HyperCasual;

/// <summary>
/// Keeps an interstitial and a rewarded ad loaded with retry and back-off (2, 4, 8 … 64 s), shows
/// them as resumable routines that end when the ad has closed, reports ad revenue, forwards early
/// ad counts to attribution as a conversion value, and finds out at start whether the user is in
/// China and whether a consent dialog is needed. Each ad type's state is one timer T: idle
/// (T ≤ −10^10), queued (0 &lt; T &lt; 10^10: a load goes out in T s), loading (−10^10 &lt; T ≤ 0)
/// or ready (T &gt; 10^10). Only one type loads at a time, the rewarded ad first. Inert until
/// <see cref="CoStart"/> has passed the SDK's initialisation. Main thread only; the SDK's
/// notifications arrive on the main thread between frames.
/// </summary>
public sealed partial class AdService : Component
{
    private const float Idle = -3.4028235e38f;
    private const float ReadyValue = 3.4028235e38f;
    private const float Big = 1e10f;
    private const float LoadNextFrame = 0.001f;

    [SerializeField] private float emergencyNextButtonWaitTime = 5f;
    [SerializeField] private float checkLoadStateInterval = 1f;
    [SerializeField] private Button? emergencyNextButton;

    // Kept as the start routine hands it over; nothing of the ad flow reads it yet.
#pragma warning disable IDE0052
    private SystemService? systemService;
#pragma warning restore IDE0052
    private FirebaseWrapper? firebase;
    private AdKeys? adKeys;
    private int interstitialLoadFailCount;
    private int rewardedLoadFailCount;
    private float interstitialLoadTimer;
    private float rewardedLoadTimer;
    private float loadStateCheckTimer;

    /// <summary>An ad is being shown.</summary>
    public bool Playing { get; private set; }

    /// <summary>The last show request ended with an ad that was shown and closed.</summary>
    public bool LastAdShown { get; private set; }

    /// <summary>The last rewarded ad granted its reward.</summary>
    public bool LastRewardedReceived { get; private set; }

    /// <summary>The SDK's country code names China.</summary>
    public bool IsInChina { get; private set; }

    /// <summary>The app must ask for consent itself.</summary>
    public bool NeedGdprDialog { get; private set; }

    /// <summary>An interstitial is loaded and can be shown.</summary>
    public bool InterstitialReady => interstitialLoadTimer > Big;
    /// <summary>A rewarded ad is loaded and can be shown.</summary>
    public bool RewardedReady => rewardedLoadTimer > Big;
    /// <summary>An interstitial load is scheduled or under way.</summary>
    public bool IsInterstitialQueued => interstitialLoadTimer > -Big && interstitialLoadTimer < Big;
    /// <summary>A rewarded-ad load is scheduled or under way.</summary>
    public bool IsRewardedQueued => rewardedLoadTimer > -Big && rewardedLoadTimer < Big;
    /// <summary>An interstitial load request is out.</summary>
    public bool IsInterstitialLoading => interstitialLoadTimer > -Big && interstitialLoadTimer <= 0f;
    /// <summary>A rewarded-ad load request is out.</summary>
    public bool IsRewardedLoading => rewardedLoadTimer > -Big && rewardedLoadTimer <= 0f;

    /// <summary>Seconds an ad may stay open before the emergency button shows.</summary>
    public float EmergencyNextButtonWaitTime { get => emergencyNextButtonWaitTime; set => emergencyNextButtonWaitTime = value; }

    /// <summary>Period of the readiness poll, in seconds.</summary>
    public float CheckLoadStateInterval { get => checkLoadStateInterval; set => checkLoadStateInterval = value; }

    /// <summary>The button that lets the player leave a stuck ad.</summary>
    public Button? EmergencyNextButton { get => emergencyNextButton; set => emergencyNextButton = value; }

    /// <summary>The interstitial's load timer (tests and the debug overlay read the state from it).</summary>
    public float InterstitialLoadTimer => interstitialLoadTimer;

    /// <summary>The key set, once the SDK has initialised.</summary>
    public AdKeys? Keys => adKeys;

    private string InterstitialId => adKeys?.MaxInterstitialAdUnitId ?? "";
    private string RewardedId => adKeys?.MaxRewardedAdUnitId ?? "";
    private string BannerId => adKeys?.MaxBannerAdUnitId ?? "";

    /// <summary>
    /// The start routine: waits for the SDK's initialisation, builds the key set, subscribes the
    /// notifications of the configured ad units, queues the interstitial, and reads the country
    /// and the consent state.
    /// </summary>
    public IEnumerator CoStart(SystemService systemService, FirebaseWrapper firebase)
    {
        rewardedLoadTimer = Idle;
        this.systemService = systemService;
        if (emergencyNextButton is not null)
        {
            emergencyNextButton.OnClick.AddListener(OnClickEmergencyNextButton);
            SetEmergencyButton(false);
        }
        this.firebase = firebase;
        loadStateCheckTimer = checkLoadStateInterval;

        while (!AdMediation.IsInitialized()) yield return null;

        EnableFacebookAdvertiserTracking();
        adKeys = AdKeys.Instantiate();

        if (!string.IsNullOrEmpty(BannerId)) AdMediation.OnBannerAdRevenuePaidEvent += OnBannerRevenuePaid;
        if (!string.IsNullOrEmpty(InterstitialId))
        {
            AdMediation.OnInterstitialAdFailedToDisplayEvent += OnInterstitialDisplayFailed;
            AdMediation.OnInterstitialHiddenEvent += OnInterstitialHidden;
            AdMediation.OnInterstitialAdRevenuePaidEvent += OnInterstitialRevenuePaid;
            AdMediation.OnInterstitialLoadFailedEvent += OnInterstitialLoadFailed;
            interstitialLoadTimer = LoadNextFrame;
        }
        if (!string.IsNullOrEmpty(RewardedId))
        {
            AdMediation.OnRewardedAdFailedToDisplayEvent += OnRewardedDisplayFailed;
            AdMediation.OnRewardedAdHiddenEvent += OnRewardedHidden;
            AdMediation.OnRewardedAdRevenuePaidEvent += OnRewardedRevenuePaid;
            AdMediation.OnRewardedAdReceivedRewardEvent += OnRewardedReceived;
            AdMediation.OnRewardedAdLoadFailedEvent += OnRewardedLoadFailed;
        }

        var configuration = AdMediation.GetSdkConfiguration();
        var code = (configuration.CountryCode ?? "").ToUpperInvariant();
        IsInChina = code.Contains("CN", StringComparison.Ordinal) || code.Contains("CHN", StringComparison.Ordinal) || code.Contains("CHINA", StringComparison.Ordinal);
        Log.Message("CountryCode: " + code + " isInChina=" + (IsInChina ? "True" : "False"));

        if (AdMediation.HasUserConsent())
        {
            NeedGdprDialog = false;
            yield break;
        }
        NeedGdprDialog = configuration.ConsentDialogState == ConsentDialogState.Applies;
        Log.Message("ConsentDialogState: " + configuration.ConsentDialogState);
    }

    /// <summary>
    /// True while the SDK says consent must be asked for and the player has not given it yet: no
    /// ad is loaded or shown meanwhile.
    /// </summary>
    public static bool ConsentPending =>
        AdMediation.IsInitialized() && !AdMediation.HasUserConsent()
        && AdMediation.GetConsentDialogState() == ConsentDialogState.Applies;

    /// <summary>The per-frame step: runs the load timers (rewarded first) and polls readiness once per interval.</summary>
    public void ManualUpdate()
    {
        // No ad is requested before the player has answered the consent dialog.
        if (adKeys is null || ConsentPending) return;
        float dt = GameTime.UnscaledDeltaTime;
        float r = rewardedLoadTimer;
        if (r > -Big && r < Big)
        {
            if (r > 0f)
            {
                rewardedLoadTimer = r - dt;
                if (rewardedLoadTimer <= 0f) LoadRewardedInternal();
            }
        }
        else
        {
            float i = interstitialLoadTimer;
            if (i > 0f && i < Big)
            {
                interstitialLoadTimer = i - dt;
                if (interstitialLoadTimer <= 0f) LoadInterstitialInternal();
            }
        }
        loadStateCheckTimer -= dt;
        if (loadStateCheckTimer > 0f) return;
        if (IsRewardedLoading) RewardedReadyInternal();
        if (IsInterstitialLoading) InterstitialReadyInternal();
        loadStateCheckTimer = checkLoadStateInterval;
    }

    internal void LoadInterstitialInternal()
    {
        if (AppInfo.InternetReachable)
        {
            AdMediation.LoadInterstitial(InterstitialId);
            interstitialLoadTimer = 0f;
            Log.Message("LoadInterstitial");
            return;
        }
        interstitialLoadFailCount = 0;
        OnInterstitialLoadFailed(InterstitialId, new AdErrorInfo(AdErrorInfo.NoNetwork, "no internet connection"));
    }

    internal void LoadRewardedInternal()
    {
        if (AppInfo.InternetReachable)
        {
            AdMediation.LoadRewardedAd(RewardedId);
            rewardedLoadTimer = 0f;
            Log.Message("LoadRewarded");
            return;
        }
        rewardedLoadFailCount = 0;
        OnRewardedLoadFailed(RewardedId, new AdErrorInfo(AdErrorInfo.NoNetwork, "no internet connection"));
    }

    internal bool InterstitialReadyInternal()
    {
        if (string.IsNullOrEmpty(InterstitialId) || !AdMediation.IsInterstitialReady(InterstitialId)) return false;
        interstitialLoadFailCount = 0;
        interstitialLoadTimer = ReadyValue;
        return true;
    }

    internal bool RewardedReadyInternal()
    {
        if (string.IsNullOrEmpty(RewardedId) || !AdMediation.IsRewardedAdReady(RewardedId)) return false;
        rewardedLoadFailCount = 0;
        rewardedLoadTimer = ReadyValue;
        return true;
    }

    /// <summary>Asks for a rewarded ad to be loaded (at the next frame), unless one is ready or loading.</summary>
    public void LoadRewarded()
    {
        Log.Message("LoadRewarded: " + (IsRewardedLoading ? "True" : "False") + " " + (RewardedReady ? "True" : "False") + " T=" + rewardedLoadTimer.ToString(CultureInfo.InvariantCulture));
        if (RewardedReady || IsRewardedLoading) return;
        rewardedLoadTimer = LoadNextFrame;
    }

    /// <summary>Opens the SDK's mediation debugger.</summary>
    public void ShowMediationDebugger() => AdMediation.ShowMediationDebugger();

    /// <summary>Shows the interstitial if one is ready and ends when it has closed; read <see cref="LastAdShown"/> afterwards.</summary>
    public IEnumerator CoShowInterstitial()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        if (adKeys is not null && !string.IsNullOrEmpty(InterstitialId) && InterstitialReady)
        {
            Playing = true;
            AdMediation.ShowInterstitial(InterstitialId);
            yield return CoWaitAd();
        }
        SetEmergencyButton(false);
    }

    /// <summary>Shows the rewarded ad if one is ready and ends when it has closed; read <see cref="LastAdShown"/> and <see cref="LastRewardedReceived"/> afterwards.</summary>
    public IEnumerator CoShowRewarded()
    {
        if (Playing) yield break;
        Playing = false;
        LastAdShown = false;
        LastRewardedReceived = false;
        if (adKeys is not null && !string.IsNullOrEmpty(RewardedId) && RewardedReady)
        {
            Playing = true;
            AdMediation.ShowRewardedAd(RewardedId);
            yield return CoWaitAd();
        }
        SetEmergencyButton(false);
    }

    /// <summary>Waits while an ad plays; shows the emergency button once it has played <see cref="EmergencyNextButtonWaitTime"/> seconds.</summary>
    public IEnumerator CoWaitAd()
    {
        float elapsed = 0f;
        while (Playing)
        {
            elapsed += GameTime.UnscaledDeltaTime;
            if (elapsed >= emergencyNextButtonWaitTime) SetEmergencyButton(true);
            yield return null;
        }
    }

    private void SetEmergencyButton(bool visible)
    {
        if (emergencyNextButton is null || emergencyNextButton.IsDestroyed) return;
        if (emergencyNextButton.SceneObject.ActiveSelf != visible) emergencyNextButton.SceneObject.SetActive(visible);
    }

    /// <summary>True while the emergency button is on screen.</summary>
    public bool EmergencyButtonVisible => emergencyNextButton is { IsDestroyed: false } b && b.SceneObject.ActiveSelf;

    /// <summary>The emergency button: ends the show as if the ad had closed.</summary>
    public void OnClickEmergencyNextButton()
    {
        Playing = false;
        LastAdShown = true;
        SetEmergencyButton(false);
    }

    /// <summary>Sends "nb_revenue" with the placement and the revenue, only for a revenue above 0.</summary>
    public void OnRevenuePaid(string placement, double revenue)
    {
        if (!(revenue > 0.0)) return;
        firebase?.AddEvent("nb_revenue", [new FirebaseWrapper.Param("placement", placement), new FirebaseWrapper.Param("revenue", revenue)]);
    }

    /// <summary>
    /// Sends the conversion value of the first day's ad counts to attribution: nothing without an
    /// attribution key, with an unreadable first-open time, or a day or more after it.
    /// </summary>
    public void TryUpdateConversionValue(int interstitialCount, int rewardedCount, string? firstOpenTimeStr)
    {
        var key = (adKeys ?? AdKeys.Instantiate()).TenjinApiKey;
        if (string.IsNullOrEmpty(key)) return;
        if (!DateTime.TryParse(firstOpenTimeStr, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var firstOpen)) return;
        if (DateTime.UtcNow - firstOpen >= TimeSpan.FromDays(1)) return;
        int value = CalcConversionValue(interstitialCount, rewardedCount);
        AttributionService.GetInstance(key)?.UpdateConversionValue(value);
        Log.Message("Update ConversionValue: " + value);
    }

    /// <summary>min(63, round-half-even(rewarded × 1.4 + interstitial)) in single precision: a rewarded view counts 1.4 interstitials.</summary>
    public static int CalcConversionValue(int interstitialCount, int rewardedCount)
    {
        float v = rewardedCount * 1.4f + interstitialCount;
        return (int)Math.Min(63f, MathF.Round(v, MidpointRounding.ToEven));
    }

    /// <summary>Logs the tracking call; the platform's bridge is a stand-in that only logs.</summary>
    public void EnableFacebookAdvertiserTracking()
    {
        Log.Message("Call FBAdSettingsBridgeSetAdvertiserTrackingEnabled()");
        try { FBAdSettingsBridgeSetAdvertiserTrackingEnabled(false); }
        catch (Exception e) { Log.Exception(e, "FBAdSettingsBridgeSetAdvertiserTrackingEnabled"); }
    }

    /// <summary>Dummy on this platform: it only logs.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The platform bridge's call shape; this platform has no tracking setting to pass it to.")]
    public static void FBAdSettingsBridgeSetAdvertiserTrackingEnabled(bool advertiserTrackingEnabled) =>
        Log.Message("Dummy of FBAdSettingsBridgeSetAdvertiserTrackingEnabled() called.");

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        AdMediation.OnBannerAdRevenuePaidEvent -= OnBannerRevenuePaid;
        AdMediation.OnInterstitialAdFailedToDisplayEvent -= OnInterstitialDisplayFailed;
        AdMediation.OnInterstitialHiddenEvent -= OnInterstitialHidden;
        AdMediation.OnInterstitialAdRevenuePaidEvent -= OnInterstitialRevenuePaid;
        AdMediation.OnInterstitialLoadFailedEvent -= OnInterstitialLoadFailed;
        AdMediation.OnRewardedAdFailedToDisplayEvent -= OnRewardedDisplayFailed;
        AdMediation.OnRewardedAdHiddenEvent -= OnRewardedHidden;
        AdMediation.OnRewardedAdRevenuePaidEvent -= OnRewardedRevenuePaid;
        AdMediation.OnRewardedAdReceivedRewardEvent -= OnRewardedReceived;
        AdMediation.OnRewardedAdLoadFailedEvent -= OnRewardedLoadFailed;
    }
}
