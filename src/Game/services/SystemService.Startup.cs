using System.Collections;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Doubleroll.Sdk.Ads;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    /// <summary>Resource path of the consent dialog's template.</summary>
    public const string GdprDialogPath = "Nubrak/Prefabs/GdprDialog";

    [SerializeField] private int reviewRequestTimeInSeconds = 2400;
    [SerializeField] private ResolutionSettings resolutionSettings = new();
    [SerializeField] private Nubrak.SoundManager? soundManager;
    [SerializeField] private Transform? canvasTransform;
    [SerializeField] private Template? debugMenuTemplate;
    [SerializeField] private AdService? adService;

    private FirebaseWrapper? firebase;
    private FileWriter? fileWriter;
    private Runtime? _runtime;
    private Routine? _startRoutine;

    /// <summary>Play seconds after which the store review is requested instead of an interstitial.</summary>
    public int ReviewRequestTimeInSeconds { get => reviewRequestTimeInSeconds; set => reviewRequestTimeInSeconds = value; }

    /// <summary>The resolution scaling settings (scene data).</summary>
    public ResolutionSettings Resolution { get => resolutionSettings; set => resolutionSettings = value ?? new ResolutionSettings(); }

    /// <summary>The ad service it drives (scene data).</summary>
    public AdService? AdService { get => adService; set => adService = value; }

    /// <summary>Parent of the dialogs and overlays it creates (scene data); without one they get a canvas of their own.</summary>
    public Transform? CanvasTransform { get => canvasTransform; set => canvasTransform = value; }

    /// <summary>The debug menu's template (scene data).</summary>
    public Template? DebugMenuTemplate { get => debugMenuTemplate; set => debugMenuTemplate = value; }

    /// <summary>The analytics wrapper, from start-up on.</summary>
    public FirebaseWrapper? Firebase => firebase;

    /// <summary>The sound manager of the scene.</summary>
    public Nubrak.SoundManager? SoundManager { get => soundManager; set => soundManager = value; }

    /// <summary>The start routine (ad service, analytics, consent), once started.</summary>
    public Routine? StartupRoutine => _startRoutine;

    // Wires the hidden tap sequence to the debug menu (where the scene has one).
    partial void BindHiddenCommand();

    // ManualStart steps 1–3: the screen, the hidden command, the writer and the analytics wrapper.
    private void StartupBegin()
    {
        _runtime = Runtime.Current;
        physicalWidth = Screen.Width;
        physicalHeight = Screen.Height;
        physicalDpi = Screen.Dpi;
        BindHiddenCommand();
        fileWriter = new FileWriter();
        firebase = new FirebaseWrapper(fileWriter, null);
    }

    // ManualStart step 6: the stored dpi and msaa become the render resolution.
    private void StartupResolution()
    {
        var record = saveData!;
        float dpi;
        try
        {
            dpi = UpdateResolution(record.pipelineDpi, record.msaa);
        }
        catch (InvalidOperationException e)
        {
            // A scene without pipeline settings: drawing keeps its current settings and the rest of
            // the start-up (test groups, analytics, ads) goes on.
            Log.Exception(e, "SystemService.UpdateResolution");
            return;
        }
        if (dpi != record.pipelineDpi)
        {
            record.pipelineDpi = dpi;
            Save();
        }
    }

    // ManualStart steps 8–9: the log listener and the start routine.
    private void StartupEnd()
    {
        Log.MessageReceived -= OnLogReceived;
        Log.MessageReceived += OnLogReceived;
        _startRoutine = StartRoutine(CoStart(FirstAccess));
    }

    /// <summary>
    /// The start routine: the ad service's start, the conversion value on a first launch, analytics
    /// and the consent dialog. Analytics start once the ad start has told the country (they stay
    /// off in China, and what was queued while waiting is dropped), however long that takes: the
    /// events of the wait are held in a bounded queue (<see cref="FirebaseWrapper.MaxQueuedEvents"/>,
    /// the oldest dropped first). A build without an ad SDK key has no ad start and no country:
    /// analytics start at once, as outside China.
    /// </summary>
    private IEnumerator CoStart(bool firstAccess)
    {
        if (adService is not null)
        {
            if (string.IsNullOrEmpty(AdKeys.Instantiate().MaxSdkKey))
            {
                Log.Warning("SystemService: no ad SDK key, so no ad start; analytics start without the ad SDK's country");
                InitializeFirebase(false);
                // Without a key nothing more comes of the ad start: no conversion value, no consent dialog.
                yield break;
            }
            yield return StartRoutine(adService.CoStart(this, firebase!));
            if (firstAccess) adService.TryUpdateConversionValue(saveData!.interstitialCount, saveData.rewardedCount, saveData.firstOpenTime);
        }
        InitializeFirebase(adService?.IsInChina ?? false);
        if (adService is { NeedGdprDialog: true }) yield return CoShowGdprDialog();
    }

    private void InitializeFirebase(bool isInChina)
    {
        firebase!.Initialize(false, isInChina);
        firebase.SetUserProperty(TestGroupUserProperties());
    }

    /// <summary>Shows the consent dialog until it is accepted, then records consent and reports it.</summary>
    private IEnumerator CoShowGdprDialog()
    {
        var template = Template.Load(GdprDialogPath);
        if (template is null) yield break;
        var obj = template.Instantiate(OverlayParent());
        var dialog = obj.GetComponent<GdprDialog>() ?? obj.GetComponentInChildren<GdprDialog>(true);
        if (dialog is null)
        {
            Log.Error($"SystemService: the template \"{GdprDialogPath}\" has no GdprDialog; consent is not asked for");
            EngineObject.Destroy(obj);
            yield break;
        }
        dialog.ShowBlackScreen();
        yield return dialog.CoShow();
        EngineObject.Destroy(obj);
        AdMediation.SetHasUserConsent(true);
        firebase?.AddEvent("nb_gdpr_accept", null);
        Log.Message("Accept Gdpr: " + (AdMediation.HasUserConsent() ? "True" : "False"));
    }

    /// <summary>
    /// The parent for dialogs and overlays: the scene's canvas, or a canvas of this service's own
    /// (drawn above the game) when none was set.
    /// </summary>
    private Transform? OverlayParent()
    {
        if (canvasTransform is not null && !canvasTransform.SceneObject.IsDestroyed) return canvasTransform;
        if (_ownCanvas is { IsDestroyed: false }) return _ownCanvas.Transform;
        SceneObject holder;
        try { holder = new SceneObject("SystemCanvas", SceneObject); }
        catch (InvalidOperationException) { holder = new SceneObject("SystemCanvas"); }
        var canvas = holder.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        holder.AddComponent<RectTransform>().Stretch();
        _ownCanvas = holder;
        return holder.Transform;
    }

    private SceneObject? _ownCanvas;

    /// <summary>Per frame: play time (unscaled, capped, outside ads), then the ad service's step.</summary>
    protected override void Update()
    {
        if (saveData is not null && !AdPlaying)
            saveData.totalPlayTime += Math.Min(GameTime.UnscaledDeltaTime, Runtime.Current.Clock.MaximumDeltaTime);
        adService?.ManualUpdate();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        Log.MessageReceived -= OnLogReceived;
    }
}
