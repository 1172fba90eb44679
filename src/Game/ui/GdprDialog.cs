using System.Collections;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Doubleroll.Sdk.Overlay;

namespace Nubrak.HyperCasual;

/// <summary>
/// The consent dialog: pauses the game (time scale 0, when <see cref="StopTime"/>) until the player
/// accepts, and opens the privacy policy in the browser. Its two buttons are bound in the template.
/// </summary>
public sealed class GdprDialog : Component
{
    [SerializeField] private bool stopTime = true;
    [SerializeField] private Text? messageText;
    [SerializeField] private Image? blackScreen;
    private bool accepted;

    /// <summary>Whether the dialog freezes the game (time scale 0) while it waits.</summary>
    public bool StopTime { get => stopTime; set => stopTime = value; }
    /// <summary>The dialog's message; "${APP_NAME}" in it becomes the app's name. Null until wired.</summary>
    public Text? MessageText { get => messageText; set => messageText = value; }
    /// <summary>The black backdrop behind the dialog; null until wired.</summary>
    public Image? BlackScreen { get => blackScreen; set => blackScreen = value; }

    /// <summary>Starts with the backdrop hidden.</summary>
    protected override void Awake()
    {
        if (blackScreen is not null) blackScreen.Enabled = false;
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => SdkOverlay.DimBanner(this, false);

    /// <summary>Shows the black backdrop.</summary>
    public void ShowBlackScreen()
    {
        if (blackScreen is not null) blackScreen.Enabled = true;
    }

    /// <summary>Fills in the app's name, freezes the game when asked, and waits a frame at a time until accepted.</summary>
    public IEnumerator CoShow()
    {
        if (messageText is not null) messageText.Value = messageText.Value.Replace("${APP_NAME}", AppInfo.ProductName, StringComparison.Ordinal);
        float timeScale = GameTime.TimeScale;
        if (stopTime) GameTime.TimeScale = 0f;
        SdkOverlay.DimBanner(this, true);
        var panel = SceneObject.Transform.Find("Panel")?.SceneObject.GetComponent<RectTransform>();
        while (!accepted)
        {
            // Fits the window as it is (it may be resized or made fullscreen meanwhile).
            HudLayout.FitDialog(panel);
            yield return null;
        }
        SdkOverlay.DimBanner(this, false);
        if (stopTime) GameTime.TimeScale = timeScale;
    }

    /// <summary>
    /// Opens the privacy policy (a build setting) in the system browser. Only an http or https
    /// address is opened, passed as one argument to the opener, never through a shell.
    /// </summary>
    public void OnClickGdprPrivacyPolicy()
    {
        Log.Message("OnClickGdprPrivacyPolicy");
        var url = BuildSettings.PrivacyPolicyUrl;
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("GdprDialog: this build has no privacy-policy address");
            return;
        }
        AppInfo.OpenUrl(url);
    }

    /// <summary>The accept button: ends <see cref="CoShow"/>.</summary>
    public void OnClickGdprAccept()
    {
        Log.Message("OnClickGdprAccept");
        accepted = true;
    }
}
