using System.Globalization;
using System.Reflection;
using System.Text;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Nubrak.HyperCasual;

namespace Nubrak;

/// <summary>
/// The hidden debug menu: version lines, the render resolution, the six test-group slots, a
/// frame-rate overlay switch and a button for the ad-mediation debugger. Created by the system
/// service on first use and shown on each request. Main thread only.
/// </summary>
public class DebugMenuBase : Component
{
    /// <summary>Resource path of the build's version text.</summary>
    public const string BuildVersionPath = "Nubrak/buildVersion";

    /// <summary>Test-group slots the menu lists.</summary>
    public const int TestGroupSlots = 6;

    [SerializeField] private SceneObject? visibleRoot;
    [SerializeField] private Text? versionsText;
    [SerializeField] private Text? resolutionText;
    [SerializeField] private Text? testGroupText;
    [SerializeField] private Toggle? fpsToggle;
    [SerializeField] private Button? mediationDebuggerButton;
    [SerializeField] private Button? closeButton;
    private SystemService? systemService;

    /// <summary>The menu's root, shown and hidden as a whole; null until wired.</summary>
    public SceneObject? VisibleRoot { get => visibleRoot; set => visibleRoot = value; }
    /// <summary>The label of the app, build and engine versions; null until wired.</summary>
    public Text? VersionsText { get => versionsText; set => versionsText = value; }
    /// <summary>The label of the screen size and dpi; null until wired.</summary>
    public Text? ResolutionText { get => resolutionText; set => resolutionText = value; }
    /// <summary>The label of the player's test groups, one slot a line; null until wired.</summary>
    public Text? TestGroupText { get => testGroupText; set => testGroupText = value; }
    /// <summary>The switch of the frame-rate view; null until wired.</summary>
    public Toggle? FpsToggle { get => fpsToggle; set => fpsToggle = value; }
    /// <summary>The button that opens the mediation debugger; null until wired.</summary>
    public Button? MediationDebuggerButton { get => mediationDebuggerButton; set => mediationDebuggerButton = value; }
    /// <summary>The button that closes the menu; null until wired.</summary>
    public Button? CloseButton { get => closeButton; set => closeButton = value; }
    /// <summary>True while the menu is on screen.</summary>
    public bool Visible => visibleRoot is not null && visibleRoot.ActiveSelf;

    /// <summary>Binds the controls, fills the test-group lines (slots 0 to 5), then hides the menu.</summary>
    public void ManualStart(SystemService systemService)
    {
        this.systemService = systemService;
        if (fpsToggle is not null)
        {
            fpsToggle.SetIsOnWithoutNotify(false);
            fpsToggle.OnValueChanged.AddListener(OnToggleFpsView);
        }
        mediationDebuggerButton?.OnClick.AddListener(OnClickMediationDebugger);
        closeButton?.OnClick.AddListener(OnClickClose);
        var sb = new StringBuilder();
        for (int i = 0; i < TestGroupSlots; i++) sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: {1}\n", i, systemService.GetTestGroupRawValue(i));
        if (testGroupText is not null) testGroupText.Value = sb.ToString();
        Hide();
    }

    /// <summary>Shows the menu with the version lines and the screen size filled in.</summary>
    public void Show()
    {
        visibleRoot?.SetActive(true);
        var build = Resources.Load<TextResource>(BuildVersionPath)?.Text.Trim() ?? "";
        if (versionsText is not null) versionsText.Value = "app: " + AppInfo.Version + "\n" + "build: " + build + "\n" + EngineVersionLine();
        UpdateResolutionText();
    }

    /// <summary>Hides the menu.</summary>
    public void Hide() => visibleRoot?.SetActive(false);

    /// <summary>Writes the screen size and dpi into its label.</summary>
    public void UpdateResolutionText()
    {
        if (resolutionText is null || systemService is null) return;
        resolutionText.Value = string.Format(CultureInfo.InvariantCulture, "{0:F0} x {1:F0} dpi={2}", systemService.ScreenWidth, systemService.ScreenHeight, systemService.ScreenDpi);
    }

    /// <summary>Refreshes the screen size every 64 frames.</summary>
    protected override void Update()
    {
        if (GameTime.FrameCount % 64 == 0) UpdateResolutionText();
    }

    /// <summary>Opens the mediation debugger.</summary>
    public void OnClickMediationDebugger()
    {
        systemService?.ShowMediationDebugger();
        Log.Message("Show MediationDebugger");
    }

    /// <summary>Hides the menu.</summary>
    public void OnClickClose() => Hide();

    /// <summary>Shows or hides the frame-rate view.</summary>
    public void OnToggleFpsView(bool on) => systemService?.SetEnableFpsView(on);

    /// <summary>The third version line: the engine's name and version.</summary>
    public static string EngineVersionLine()
    {
        var asm = typeof(Component).Assembly;
        var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? asm.GetName().Version?.ToString() ?? "?";
        return "engine: Doubleroll.Engine " + v + " (.NET " + Environment.Version + ")";
    }
}
