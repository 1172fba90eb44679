using System.Globalization;
using Doubleroll.Engine;

namespace Doubleroll.Sdk.Ads;

/// <summary>
/// The simulated ad-mediation network of one engine run (reach it through <see cref="AdMediation"/>).
/// Initialisation completes on a later frame after <see cref="SdkSettings.adInitDelay"/>; loads answer
/// after <see cref="SdkSettings.adLoadLatency"/> with the configured failure and fill rates (and
/// fail while the internet is unreachable); a shown full-screen ad is a house ad whose close
/// control appears after <see cref="SdkSettings.interstitialCountdown"/>; the banner pays an
/// impression every <see cref="SdkSettings.bannerRefresh"/> seconds while shown, and a banner whose
/// load failed (no fill, no connection) is loaded again by itself after 2, 4, 8 … 64 s, as a real
/// network's banner view retries. Ad unit ids are never written to the log. Every
/// notification is raised on the main thread at the start of a frame, never inside the call that
/// caused it. Consent is kept in the preferences, as a real SDK keeps it across launches.
/// Main thread only.
/// </summary>
public sealed class AdSimulator : IFrameSystem
{
    /// <summary>Preferences key of the stored consent.</summary>
    public const string ConsentPreferenceKey = "Doubleroll.Sdk.Ads.HasUserConsent";

    private readonly List<AdUnit> _units = new();
    private readonly Queue<Action> _pending = new();
    private readonly Random _random;
    private string? _sdkKey;
    private float _initLeft = -1f;
    private long _initFrame;
    private float _showElapsed;
    private float _bannerTimer;
    private float _bannerRetryIn;
    private int _bannerFailures;
    private bool? _consent;

    /// <summary>A network seeded from <see cref="SdkSettings.seed"/> (0: a fresh seed every run).</summary>
    public AdSimulator()
    {
        int seed = SdkSettings.Current.seed;
        _random = seed == 0 ? new Random() : new Random(seed);
    }

    /// <inheritdoc/>
    public int Order => 20;

    private static SdkSettings S => SdkSettings.Current;

    // Notifications, raised at the start of a frame on the main thread.
    /// <summary>Initialisation completed.</summary>
    public event Action<AdSdkConfiguration>? SdkInitialized;
    /// <summary>An interstitial loaded (unit id, ad).</summary>
    public event Action<string, AdInfo>? InterstitialLoaded;
    /// <summary>An interstitial load failed (unit id, error).</summary>
    public event Action<string, AdErrorInfo>? InterstitialLoadFailed;
    /// <summary>An interstitial is on screen.</summary>
    public event Action<string, AdInfo>? InterstitialDisplayed;
    /// <summary>An interstitial could not be shown (unit id, error, ad).</summary>
    public event Action<string, AdErrorInfo, AdInfo>? InterstitialDisplayFailed;
    /// <summary>The shown interstitial was closed.</summary>
    public event Action<string, AdInfo>? InterstitialHidden;
    /// <summary>The shown interstitial earned its revenue (<see cref="AdInfo"/> carries it).</summary>
    public event Action<string, AdInfo>? InterstitialRevenuePaid;
    /// <summary>A rewarded ad loaded.</summary>
    public event Action<string, AdInfo>? RewardedLoaded;
    /// <summary>A rewarded-ad load failed.</summary>
    public event Action<string, AdErrorInfo>? RewardedLoadFailed;
    /// <summary>A rewarded ad is on screen.</summary>
    public event Action<string, AdInfo>? RewardedDisplayed;
    /// <summary>A rewarded ad could not be shown.</summary>
    public event Action<string, AdErrorInfo, AdInfo>? RewardedDisplayFailed;
    /// <summary>The shown rewarded ad was closed.</summary>
    public event Action<string, AdInfo>? RewardedHidden;
    /// <summary>The shown rewarded ad earned its revenue.</summary>
    public event Action<string, AdInfo>? RewardedRevenuePaid;
    /// <summary>The player earned the reward of the closed rewarded ad.</summary>
    public event Action<string, AdReward, AdInfo>? RewardedReceivedReward;
    /// <summary>The banner loaded.</summary>
    public event Action<string, AdInfo>? BannerLoaded;
    /// <summary>The banner earned an impression's revenue (every <see cref="SdkSettings.bannerRefresh"/> seconds while shown).</summary>
    public event Action<string, AdInfo>? BannerRevenuePaid;

    /// <summary>The SDK has finished initialising.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The ad units asked for so far, in order of first use.</summary>
    public IReadOnlyList<AdUnit> Units => _units;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdUnit? Showing { get; private set; }

    /// <summary>Seconds until the close control of the shown ad appears (0 once it has).</summary>
    public float CloseCountdown { get; private set; }

    /// <summary>The banner's unit, once created.</summary>
    public AdUnit? Banner { get; private set; }

    /// <summary>Where the banner sits (the bottom by default).</summary>
    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;
    /// <summary>The colour behind the banner (white by default).</summary>
    public Color BannerBackground { get; private set; } = Color.White;
    /// <summary>True once <see cref="ShowBanner"/> showed the banner (it stays shown).</summary>
    public bool BannerVisible { get; private set; }

    /// <summary>The mediation debugger overlay is open.</summary>
    public bool DebuggerOpen { get; private set; }

    /// <summary>The user has given consent (stored in the preferences).</summary>
    public bool HasUserConsent => _consent ??= Preferences.GetInt(ConsentPreferenceKey, 0) == 1;

    /// <summary>Raised (main thread) whenever something on screen changes: an ad shown or closed, the banner, the debugger.</summary>
    public event Action? ScreenChanged;

    /// <summary>Sets the key <see cref="InitializeSdk"/> needs; null or empty leaves it unset.</summary>
    public void SetSdkKey(string? key) => _sdkKey = key;

    /// <summary>Starts initialisation; completes on a later frame. Without a key it is refused and logged.</summary>
    public void InitializeSdk()
    {
        if (string.IsNullOrEmpty(_sdkKey))
        {
            Log.Error("AdMediation: InitializeSdk() without an SDK key; the SDK stays uninitialised");
            return;
        }
        if (IsInitialized || _initLeft >= 0f) return;
        _initLeft = Math.Max(0f, S.adInitDelay);
        _initFrame = GameTime.FrameCount;
        Log.Message("AdMediation: initialising");
    }

    /// <summary>The configuration: country code and consent state from the settings.</summary>
    public AdSdkConfiguration Configuration => new(S.adCountryCode ?? "", ConsentDialogState);

    /// <summary>The consent state of <see cref="Configuration"/>, without making a configuration (the ad service asks every frame).</summary>
    public ConsentDialogState ConsentDialogState =>
        SdkSettings.ParseName(S.adConsentDialogState, ConsentDialogState.Unknown, nameof(SdkSettings.adConsentDialogState));

    /// <summary>Records the user's consent in the preferences (saved in the background).</summary>
    public void SetHasUserConsent(bool consent)
    {
        _consent = consent;
        Preferences.SetInt(ConsentPreferenceKey, consent ? 1 : 0);
        Preferences.SaveInBackground();
        Log.Message($"AdMediation: consent {(consent ? "given" : "withdrawn")}");
    }

    private AdUnit Unit(string id, AdFormat format)
    {
        foreach (var u in _units)
            if (u.Id == id && u.Format == format) return u;
        var unit = new AdUnit(id, format);
        _units.Add(unit);
        return unit;
    }

    /// <summary>The unit of that id and format, or null when it was never used.</summary>
    public AdUnit? Find(string id, AdFormat format)
    {
        foreach (var u in _units)
            if (u.Id == id && u.Format == format) return u;
        return null;
    }

    /// <summary>Asks for an ad; the answer (loaded or load failed) comes after the load latency.</summary>
    public void Load(string adUnitId, AdFormat format)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        var unit = Unit(adUnitId, format);
        if (unit.Status != AdUnitStatus.Idle) return;
        unit.LoadRequests++;
        if (!IsInitialized)
        {
            unit.LoadFailures++;
            Post(() => RaiseLoadFailed(unit, new AdErrorInfo(AdErrorInfo.NotInitialized, "SDK not initialised")));
            return;
        }
        unit.Status = AdUnitStatus.Loading;
        unit.LoadTimer = Math.Max(0f, S.adLoadLatency);
    }

    /// <summary>True when the unit of that id and format has an ad loaded.</summary>
    public bool IsReady(string adUnitId, AdFormat format) => Find(adUnitId, format)?.Status == AdUnitStatus.Ready;

    /// <summary>Shows a loaded interstitial or rewarded ad as a house ad; failures are notified on the next frame.</summary>
    public void Show(string adUnitId, AdFormat format, string? placement)
    {
        var unit = Find(adUnitId, format);
        var info = Info(unit, adUnitId, format, placement);
        if (Showing is not null)
        {
            Post(() => RaiseDisplayFailed(format, adUnitId, new AdErrorInfo(AdErrorInfo.AlreadyShowing, "another ad is showing"), info));
            return;
        }
        if (unit is null || unit.Status != AdUnitStatus.Ready)
        {
            Post(() => RaiseDisplayFailed(format, adUnitId, new AdErrorInfo(AdErrorInfo.NotReady, "no ad is ready"), info));
            return;
        }
        if (_random.NextDouble() < S.adDisplayFailureRate)
        {
            unit.Status = AdUnitStatus.Idle;
            Post(() => RaiseDisplayFailed(format, adUnitId, new AdErrorInfo(AdErrorInfo.DisplayFailed, "the ad could not be displayed"), info));
            return;
        }
        unit.Status = AdUnitStatus.Showing;
        unit.Impressions++;
        Showing = unit;
        _showElapsed = 0f;
        CloseCountdown = Math.Max(0f, S.interstitialCountdown);
        Log.Message($"AdMediation: showing {format} ad");
        Overlay.SdkOverlay.Ensure();
        Post(() =>
        {
            if (format == AdFormat.Interstitial) { InterstitialDisplayed?.Invoke(adUnitId, info); InterstitialRevenuePaid?.Invoke(adUnitId, info); }
            else { RewardedDisplayed?.Invoke(adUnitId, info); RewardedRevenuePaid?.Invoke(adUnitId, info); }
        });
        ScreenChanged?.Invoke();
    }

    /// <summary>
    /// The house ad's close control: closes the shown ad once its countdown has run out (false
    /// before that, or when nothing shows). A rewarded ad then grants its reward. The hidden
    /// notification follows on the next frame, unless the settings simulate a stuck ad.
    /// </summary>
    public bool CloseAd()
    {
        var unit = Showing;
        if (unit is null || CloseCountdown > 0f) return false;
        var info = Info(unit, unit.Id, unit.Format, null);
        Showing = null;
        unit.Status = AdUnitStatus.Idle;
        bool stuck = S.adStuck;
        Log.Message($"AdMediation: {unit.Format} ad closed{(stuck ? " (stuck: no hidden notification)" : "")}");
        Post(() =>
        {
            if (unit.Format == AdFormat.Rewarded) RewardedReceivedReward?.Invoke(unit.Id, new AdReward("coins", 1), info);
            if (stuck) return;
            if (unit.Format == AdFormat.Interstitial) InterstitialHidden?.Invoke(unit.Id, info);
            else RewardedHidden?.Invoke(unit.Id, info);
        });
        ScreenChanged?.Invoke();
        return true;
    }

    /// <summary>Makes the banner's unit, sets its position and loads it; an empty id is ignored.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (string.IsNullOrEmpty(adUnitId)) return;
        Banner = Unit(adUnitId, AdFormat.Banner);
        BannerPosition = position;
        Load(adUnitId, AdFormat.Banner);
    }

    /// <summary>The colour behind the banner; another unit's id is ignored.</summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (Banner?.Id == adUnitId) BannerBackground = color;
    }

    /// <summary>Shows the banner made with <see cref="CreateBanner"/>; another unit's id is ignored.</summary>
    public void ShowBanner(string adUnitId)
    {
        if (Banner?.Id != adUnitId) return;
        BannerVisible = true;
        _bannerTimer = 0f;
        Overlay.SdkOverlay.Ensure();
        ScreenChanged?.Invoke();
    }

    /// <summary>Hides the banner (made again visible by <see cref="ShowBanner"/>); another unit's id is ignored.</summary>
    public void HideBanner(string adUnitId)
    {
        if (Banner?.Id != adUnitId || !BannerVisible) return;
        BannerVisible = false;
        ScreenChanged?.Invoke();
    }

    /// <summary>The banner's "learn more" page is open (a tap on the banner opened it; it holds the game until closed).</summary>
    public bool BannerPageOpen { get; private set; }

    /// <summary>A tap on the banner: opens its "learn more" page, as a real banner opens the advertiser's page, and suspends play meanwhile.</summary>
    public void OpenBannerPage()
    {
        if (BannerPageOpen || !BannerVisible || Banner is not { Status: AdUnitStatus.Ready } || Showing is not null) return;
        BannerPageOpen = true;
        Application.Suspend(true);
        Overlay.SdkOverlay.Ensure();
        Log.Message("AdMediation: banner tapped; its page is open");
        ScreenChanged?.Invoke();
    }

    /// <summary>Closes the banner's page and resumes play.</summary>
    public void CloseBannerPage()
    {
        if (!BannerPageOpen) return;
        BannerPageOpen = false;
        Application.Suspend(false);
        ScreenChanged?.Invoke();
    }

    /// <summary>Opens the mediation debugger overlay.</summary>
    public void ShowMediationDebugger()
    {
        DebuggerOpen = true;
        Overlay.SdkOverlay.Ensure();
        Log.Message("AdMediation: mediation debugger shown" + (IsInitialized ? "" : " (SDK not initialised)"));
        ScreenChanged?.Invoke();
    }

    /// <summary>Closes the mediation debugger overlay.</summary>
    public void CloseMediationDebugger()
    {
        DebuggerOpen = false;
        ScreenChanged?.Invoke();
    }

    private AdInfo Info(AdUnit? unit, string id, AdFormat format, string? placement) =>
        new(id, format, "HouseAds", placement, unit?.PendingRevenue ?? 0.0);

    private void Post(Action a) => _pending.Enqueue(a);

    /// <inheritdoc/>
    public void BeginFrame()
    {
        // Notifications queued during the previous frame; ones they queue wait for the next frame.
        for (int n = _pending.Count; n > 0 && _pending.TryDequeue(out var a); n--)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "ad notification handler"); }
        }
        float dt = GameTime.UnscaledDeltaTime;
        if (_initLeft >= 0f)
        {
            _initLeft -= dt;
            if (_initLeft <= 0f && GameTime.FrameCount > _initFrame)
            {
                _initLeft = -1f;
                IsInitialized = true;
                var config = Configuration;
                Log.Message($"AdMediation: initialised (country {config.CountryCode}, consent {config.ConsentDialogState})");
                SdkInitialized?.Invoke(config);
            }
        }
        for (int i = 0; i < _units.Count; i++)
        {
            var u = _units[i];
            if (u.Status != AdUnitStatus.Loading) continue;
            u.LoadTimer -= dt;
            if (u.LoadTimer <= 0f) Answer(u);
        }
        if (Showing is not null)
        {
            _showElapsed += dt;
            if (CloseCountdown > 0f) CloseCountdown = Math.Max(0f, CloseCountdown - dt);
            if (S.adAutoClose >= 0f && _showElapsed >= S.adAutoClose && CloseCountdown <= 0f) CloseAd();
        }
        if (Banner is { Status: AdUnitStatus.Idle } idle && _bannerRetryIn > 0f)
        {
            _bannerRetryIn -= dt;
            if (_bannerRetryIn <= 0f)
            {
                _bannerRetryIn = 0f;
                Load(idle.Id, AdFormat.Banner);
            }
        }
        if (BannerVisible && Banner is { Status: AdUnitStatus.Ready } b)
        {
            _bannerTimer -= dt;
            if (_bannerTimer <= 0f)
            {
                _bannerTimer = Math.Max(1f, S.bannerRefresh);
                b.Impressions++;
                BannerRevenuePaid?.Invoke(b.Id, Info(b, b.Id, AdFormat.Banner, null));
                b.PendingRevenue = Revenue();
            }
        }
    }

    private void Answer(AdUnit u)
    {
        AdErrorInfo? error = null;
        if (!AppInfo.InternetReachable) error = new AdErrorInfo(AdErrorInfo.NoNetwork, "no internet connection");
        else if (_random.NextDouble() < S.adLoadFailureRate) error = new AdErrorInfo(AdErrorInfo.NoNetwork, "network error");
        else if (_random.NextDouble() >= S.adFillRate) error = new AdErrorInfo(AdErrorInfo.NoFill, "no fill");
        if (error is not null)
        {
            u.Status = AdUnitStatus.Idle;
            u.LoadFailures++;
            RaiseLoadFailed(u, error);
            return;
        }
        u.Status = AdUnitStatus.Ready;
        if (u.Format == AdFormat.Banner) _bannerFailures = 0;
        u.PendingRevenue = Revenue();
        var info = Info(u, u.Id, u.Format, null);
        switch (u.Format)
        {
            case AdFormat.Interstitial: InterstitialLoaded?.Invoke(u.Id, info); break;
            case AdFormat.Rewarded: RewardedLoaded?.Invoke(u.Id, info); break;
            default: BannerLoaded?.Invoke(u.Id, info); ScreenChanged?.Invoke(); break;
        }
    }

    private double Revenue()
    {
        double mean = S.adRevenue;
        if (!(mean > 0.0) || !double.IsFinite(mean)) return 0.0;
        // Spread ±50 % around the mean, as eCPMs vary from one impression to the next.
        return Math.Round(mean * (0.5 + _random.NextDouble()), 6);
    }

    private void RaiseLoadFailed(AdUnit u, AdErrorInfo error)
    {
        if (u.Format == AdFormat.Banner)
        {
            _bannerFailures++;
            _bannerRetryIn = MathF.Pow(2f, Math.Min(_bannerFailures, 6));
            Log.Message($"AdMediation: Banner load failed: {error.Code} {error.Message}; next try in {_bannerRetryIn:0} s");
            return;
        }
        Log.Message($"AdMediation: {u.Format} load failed: {error.Code} {error.Message}");
        switch (u.Format)
        {
            case AdFormat.Interstitial: InterstitialLoadFailed?.Invoke(u.Id, error); break;
            case AdFormat.Rewarded: RewardedLoadFailed?.Invoke(u.Id, error); break;
        }
    }

    private void RaiseDisplayFailed(AdFormat format, string id, AdErrorInfo error, AdInfo info)
    {
        Log.Message($"AdMediation: {format} display failed: {error.Code} {error.Message}");
        if (format == AdFormat.Interstitial) InterstitialDisplayFailed?.Invoke(id, error, info);
        else if (format == AdFormat.Rewarded) RewardedDisplayFailed?.Invoke(id, error, info);
    }

    /// <summary>A line per unit for the mediation debugger.</summary>
    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.Append("SDK: ").Append(IsInitialized ? "initialised" : "not initialised").Append('\n');
        sb.Append("Country: ").Append(S.adCountryCode).Append("  consent: ").Append(HasUserConsent ? "given" : "not given").Append('\n');
        foreach (var u in _units)
            sb.Append(string.Format(inv, "\n{0} {1}\n    {2} · loads {3}, failed {4}, shown {5}\n", u.Format, u.Id, u.Status, u.LoadRequests, u.LoadFailures, u.Impressions));
        if (_units.Count == 0) sb.Append("no ad units\n");
        return sb.ToString();
    }
}
