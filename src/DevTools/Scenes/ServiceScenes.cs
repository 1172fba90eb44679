using System.Collections;
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Doubleroll.Sdk;
using Doubleroll.Sdk.Ads;
using Nubrak;
using Nubrak.HyperCasual;

/// <summary>
/// Visual scenes of the platform services alone, for a look and for the desktop test: "consent"
/// starts the services with no consent given, so the consent dialog opens over a plain backdrop;
/// "interstitial" starts them with consent given and shows the house ad as soon as it has loaded;
/// "debugmenu" opens the debug menu with the frame-rate overlay switched on. All carry the banner
/// of the ad bootstrap. Register them with <see cref="Register"/>.
/// </summary>
public static class ServiceScenes
{
    /// <summary>Scene names.</summary>
    public static readonly string[] Names = ["consent", "interstitial", "debugmenu"];

    private enum Show { Consent, Interstitial, DebugMenu }

    /// <summary>Registers the scenes of <see cref="Names"/>.</summary>
    public static void Register()
    {
        SceneManager.Register("consent", _ => Build(Show.Consent));
        SceneManager.Register("interstitial", _ => Build(Show.Interstitial));
        SceneManager.Register("debugmenu", _ => Build(Show.DebugMenu));
    }

    private static void Build(Show show)
    {
        // Quick answers from the simulated network, so the scene is ready within a second.
        var settings = SdkSettings.Current.Clone();
        settings.adInitDelay = 0.1f;
        settings.adLoadLatency = 0.2f;
        settings.adFillRate = 1f;
        settings.adLoadFailureRate = 0f;
        settings.adDisplayFailureRate = 0f;
        settings.adConsentDialogState = nameof(ConsentDialogState.Applies);
        SdkSettings.Current = settings;
        AdMediation.SetHasUserConsent(show != Show.Consent);

        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>().Stretch();
        var backdrop = new SceneObject("Backdrop", canvasObj);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.55f, 0.78f, 0.86f);
        var title = new SceneObject("Title", canvasObj);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(900, 160));
        var text = title.AddComponent<Text>();
        text.Value = "关卡 1";
        text.FontSize = 96;
        text.Color = new Color(0.16f, 0.2f, 0.3f);
        text.RaycastTarget = false;

        var emergency = new SceneObject("EmergencyNext", canvasObj);
        emergency.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(420, 120));
        emergency.AddComponent<Image>().Color = new Color(0.95f, 0.55f, 0.2f);
        var button = emergency.AddComponent<Button>();

        var hub = new SceneObject("Hub");
        hub.AddComponent<ScalabilityAdWrapper>();
        var ads = new SceneObject("Ads", hub).AddComponent<AdService>();
        ads.EmergencyNextButton = button;
        var system = hub.AddComponent<SystemService>();
        system.AdService = ads;
        system.CanvasTransform = canvasObj.Transform;
        system.DebugMenuTemplate = Template.Load("Nubrak/Prefabs/DebugMenu");
        var driver = hub.AddComponent<Driver>();
        driver.System = system;
        driver.What = show;
    }

    /// <summary>Starts the system service one frame in, and shows the interstitial once it is ready.</summary>
    private sealed class Driver : Component
    {
        public SystemService? System;
        public Show What;

        protected override void Start()
        {
            System!.ManualStart(new List<SystemService.AbTestEntry>(), null);
            if (What == Show.Interstitial) StartRoutine(CoShow());
            if (What == Show.DebugMenu)
            {
                System.ShowDebugMenu();
                if (System.DebugMenu?.FpsToggle is { } toggle) toggle.IsOn = true;
            }
        }

        private IEnumerator CoShow()
        {
            while (!System!.InterstitialReady) yield return null;
            yield return System.CoShowInterstitial();
        }
    }
}
