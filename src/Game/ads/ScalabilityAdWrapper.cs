using Doubleroll.Engine;
using Doubleroll.Sdk.Ads;
using Doubleroll.Sdk.Attribution;

namespace Nubrak;

/// <summary>
/// Starts the ad SDK and attribution with the build's keys as soon as the app starts, creates and
/// shows the banner once the SDK has initialised and the player has answered the consent dialog
/// (when it applies), and wires a hidden tap sequence to the
/// mediation debugger. A missing key switches its feature off with one error line. Main thread only.
/// </summary>
public sealed class ScalabilityAdWrapper : Component
{
    [SerializeField] private HiddenCommand? hiddenCommand;
    [SerializeField] private bool bannerEnabled = true;
    private bool bannerInitComplete;
    private bool maxSdkInitComplete;
    private AdKeys? adKeys;

    /// <summary>The hidden command that opens the mediation debugger; null for none.</summary>
    public HiddenCommand? HiddenCommand { get => hiddenCommand; set => hiddenCommand = value; }
    /// <summary>Whether the banner is shown once the SDK is initialised (true by default).</summary>
    public bool BannerEnabled { get => bannerEnabled; set => bannerEnabled = value; }
    /// <summary>True once the banner was created and shown.</summary>
    public bool BannerInitComplete => bannerInitComplete;
    /// <summary>True once the SDK reported its initialisation.</summary>
    public bool MaxSdkInitComplete => maxSdkInitComplete;
    /// <summary>The build's ad keys; null before start-up.</summary>
    public AdKeys? Keys => adKeys;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (hiddenCommand is not null) hiddenCommand.onMatch = OnHiddenCommand;
        adKeys = AdKeys.Instantiate();
        if (string.IsNullOrEmpty(adKeys.MaxSdkKey))
        {
            maxSdkInitComplete = true;
            Log.Error("No MaxSDK Key. Iniialization Skipped.");
        }
        else
        {
            maxSdkInitComplete = false;
            AdMediation.OnSdkInitializedEvent += OnMaxSdkInitialized;
            AdMediation.SetSdkKey(adKeys.MaxSdkKey);
            AdMediation.InitializeSdk();
        }
        if (string.IsNullOrEmpty(adKeys.MaxBannerAdUnitId)) bannerInitComplete = true;
        if (string.IsNullOrEmpty(adKeys.TenjinApiKey))
        {
            Log.Error("No Tenjin Key. Iniialization Skipped.");
            return;
        }
        var attribution = AttributionService.GetInstance(adKeys.TenjinApiKey);
        attribution?.RegisterAppForAdNetworkAttribution();
        attribution?.Connect();
    }

    /// <summary>The hidden tap sequence: opens the mediation debugger once the SDK's start has completed (or was skipped).</summary>
    public void OnHiddenCommand()
    {
        if (maxSdkInitComplete) AdMediation.ShowMediationDebugger();
    }

    /// <summary>Creates and shows the banner once the SDK is initialised (when enabled).</summary>
    protected override void Update()
    {
        // Nothing is loaded or shown (and paid for) before the player has answered the consent dialog.
        if (!bannerEnabled || bannerInitComplete || !AdMediation.IsInitialized() || HyperCasual.AdService.ConsentPending) return;
        bannerInitComplete = true;
        var id = adKeys!.MaxBannerAdUnitId!;
        AdMediation.CreateBanner(id, BannerPosition.BottomCenter);
        AdMediation.SetBannerBackgroundColor(id, new Color(1f, 1f, 1f, 0.8f));
        AdMediation.ShowBanner(id);
    }

    /// <summary>The SDK's initialised notification.</summary>
    public void OnMaxSdkInitialized(AdSdkConfiguration configuration) => maxSdkInitComplete = true;

    /// <summary>Stops listening to the SDK's initialisation.</summary>
    protected override void OnDestroy() => AdMediation.OnSdkInitializedEvent -= OnMaxSdkInitialized;
}
