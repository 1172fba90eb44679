using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Nubrak;
using Nubrak.HyperCasual;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>
/// The system service and the ad service on a hub object, with a canvas, an emergency button and
/// the repository's templates, as the service hub's template sets them up.
/// </summary>
internal sealed class ServiceRig
{
    public ServiceRig(SvcContext ctx, int width = 540, int height = 960, float dpi = 96f)
    {
        Ctx = ctx;
        Screen.Width = width;
        Screen.Height = height;
        Screen.Dpi = dpi;
        Screen.SetResolution(0, 0);
        Hub = new SceneObject("Hub");
        var canvasObj = new SceneObject("Canvas", Hub);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<RectTransform>().Stretch();
        Canvas = canvasObj.Transform;
        var buttonObj = new SceneObject("EmergencyNext", canvasObj);
        buttonObj.AddComponent<RectTransform>();
        buttonObj.AddComponent<Image>();
        EmergencyButton = buttonObj.AddComponent<Button>();
        // The ad bootstrap starts the SDK and attribution with the build's keys.
        AdWrapper = Hub.AddComponent<ScalabilityAdWrapper>();
        var ads = new SceneObject("Ads", Hub);
        Ads = ads.AddComponent<AdService>();
        Ads.EmergencyNextButton = EmergencyButton;
        System = Hub.AddComponent<SystemService>();
        System.AdService = Ads;
        System.CanvasTransform = Canvas;
        System.DebugMenuTemplate = Template.Load("Nubrak/Prefabs/DebugMenu");
    }

    public SvcContext Ctx { get; }
    public SceneObject Hub { get; }
    public Transform Canvas { get; }
    public Button EmergencyButton { get; }
    public AdService Ads { get; }
    public ScalabilityAdWrapper AdWrapper { get; }
    public SystemService System { get; }

    /// <summary>Starts the system service (and with it the ad service and analytics), one frame after the hub woke.</summary>
    public ServiceRig Start(List<SystemService.AbTestEntry>? entries = null)
    {
        Ctx.Frames(1);
        System.ManualStart(entries ?? new List<SystemService.AbTestEntry>(), null);
        return this;
    }

    /// <summary>Runs frames until the start routine has finished and analytics has answered.</summary>
    public bool RunStartup() => Ctx.FramesUntil(() => System.StartupRoutine is { IsFinished: true } && System.Firebase is { AnalyticsInitializing: false });

    public GdprDialog? Dialog => Canvas.SceneObject.GetComponentInChildren<GdprDialog>(true);
}
