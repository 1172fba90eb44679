using System.Globalization;
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;
using Doubleroll.Sdk.Ads;
using Doubleroll.Sdk.Haptics;
using Doubleroll.Sdk.Review;

namespace Doubleroll.Sdk.Overlay;

/// <summary>
/// What the stand-ins draw inside the window, above the game: the full-window house ad with its
/// countdown and close control, the banner at the bottom (a tap opens its "learn more" page, a
/// drag that starts on it steers the game as anywhere else), the "rate this game" dialog, the
/// mediation debugger listing the ad units, and a short frame pulse for each simulated vibration.
/// One overlay per engine run, on a canvas of its own in the persistent scene, created on first
/// need. Its per-frame step only switches objects and rewrites a text when its content changed,
/// so steady frames allocate nothing. Main thread only.
/// </summary>
public sealed class SdkOverlay : Component
{
    // The overlay of one engine context.
    private sealed class Holder
    {
        /// <summary>
        /// May still point at a destroyed overlay or one from an earlier persistent scene, so
        /// Ensure checks it before handing it out.
        /// </summary>
        public SdkOverlay? Current;
    }

    private SceneObject _houseAd = null!, _closeButton = null!, _banner = null!, _review = null!, _debugger = null!, _pulse = null!;
    private SceneObject _bannerPage = null!, _bannerDim = null!;
    private readonly HashSet<object> _dimmers = new();
    private Text _countdown = null!, _debuggerText = null!;
    private Image _bannerImage = null!;
    private int _shownCountdown = -1;
    private string _shownDebugger = "";
    private float _debuggerRefresh;

    /// <summary>The overlay of the current run, creating it when needed.</summary>
    public static SdkOverlay Ensure()
    {
        var holder = EngineContext.Current.Get<Holder>();
        // Reuse needs all three: not destroyed, still in a scene, and that scene being the current
        // persistent one. If any fails, a new overlay is built and replaces the held one.
        if (holder.Current is { IsDestroyed: false } c && c.SceneObject.Scene is not null && SceneManager.PersistentScene == c.SceneObject.Scene) return c;
        var root = new SceneObject("SdkOverlay");
        SceneManager.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        root.AddComponent<RectTransform>().Stretch();
        var overlay = root.AddComponent<SdkOverlay>();
        holder.Current = overlay;
        overlay.Build(root);
        return overlay;
    }

    /// <summary>The house ad is on screen.</summary>
    public bool HouseAdVisible => _houseAd.ActiveSelf;

    /// <summary>The house ad's close control is on screen.</summary>
    public bool CloseVisible => _closeButton.ActiveSelf;

    /// <summary>The banner strip is on screen.</summary>
    public bool BannerVisible => _banner.ActiveSelf;
    /// <summary>The banner's "learn more" page is on screen.</summary>
    public bool BannerPageVisible => _bannerPage.ActiveSelf;

    /// <summary>The banner's rectangle (its place on screen while shown).</summary>
    public RectTransform BannerTransform => _banner.GetComponent<RectTransform>()!;

    /// <summary>The banner page's close button (tests, the autopilot).</summary>
    public Button BannerPageClose => _bannerPage.GetComponentsInChildren<Button>(true)[0];
    /// <summary>The banner is dimmed (and inert) under a dialog of the game.</summary>
    public bool BannerDimmed => _bannerDim.ActiveSelf;

    /// <summary>
    /// Dims the banner (and makes it inert) while a dialog of the game that dims the game holds
    /// (<paramref name="owner"/> names the dialog; each owner dims until it lets go): the banner
    /// is drawn above the game's canvases and would stay bright over their dimming.
    /// </summary>
    public static void DimBanner(object owner, bool dimmed)
    {
        // Letting go never makes an overlay (it may be a dialog's end while its scene goes).
        var o = dimmed ? Ensure() : EngineContext.Current.Get<Holder>().Current;
        if (o is null || o.IsDestroyed) return;
        if (dimmed) o._dimmers.Add(owner);
        else o._dimmers.Remove(owner);
        o.ApplyDim();
    }

    private void ApplyDim()
    {
        bool dim = _dimmers.Count > 0;
        if (_bannerDim.ActiveSelf != dim) _bannerDim.SetActive(dim);
        // Dimmed, the banner takes no tap and lets no drag through to the game held under the dialog.
        if (_banner.GetComponent<BannerTap>() is { } tap) tap.Enabled = !dim;
    }

    /// <summary>Taps the banner (tests, the autopilot).</summary>
    public void TapBanner()
    {
        if (_banner.ActiveInHierarchy && !_bannerDim.ActiveSelf) AdMediation.Simulator.OpenBannerPage();
    }

    /// <summary>The review dialog is on screen.</summary>
    public bool ReviewVisible => _review.ActiveSelf;
    /// <summary>The mediation debugger is on screen.</summary>
    public bool DebuggerVisible => _debugger.ActiveSelf;
    /// <summary>The vibration pulse's marker is on screen (simulated vibrator only).</summary>
    public bool PulseVisible => _pulse.ActiveSelf;

    /// <summary>Clicks the house ad's close control (tests, the autopilot).</summary>
    public void ClickClose()
    {
        // Checks the whole hierarchy because Update leaves the button's own flag alone once the ad
        // is hidden; with no ad up, the click does nothing.
        if (_closeButton.ActiveInHierarchy) _closeButton.GetComponent<Button>()!.Click();
    }

    private void Build(SceneObject root)
    {
        var ink = new Color(0.13f, 0.15f, 0.22f);

        // The banner: a strip at the bottom.
        _banner = UiBuilder.Node("Banner", root, new Vector2(0, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(0, 150), new Vector2(0.5f, 0));
        _bannerImage = UiBuilder.Panel(_banner, new Color(1, 1, 1, 0.8f));
        UiBuilder.Label(_banner, "Text", SdkText.Get(SdkText.Key.Banner), 34, new Color(0.25f, 0.28f, 0.35f));
        _banner.AddComponent<BannerTap>();
        _bannerDim = UiBuilder.Stretch("Dim", _banner);
        UiBuilder.Panel(_bannerDim, new Color(0, 0, 0, 0.55f));
        _bannerDim.SetActive(false);
        _banner.SetActive(false);

        // The banner's "learn more" page.
        _bannerPage = UiBuilder.Stretch("BannerPage", root);
        UiBuilder.Panel(_bannerPage, new Color(0, 0, 0, 0.6f));
        var page = UiBuilder.Node("Panel", _bannerPage, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 700));
        UiBuilder.Panel(page, new Color(0.97f, 0.95f, 0.88f), 44);
        var pageTitle = UiBuilder.Node("Title", page, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(-80, 100), new Vector2(0.5f, 1));
        UiBuilder.Label(pageTitle, "Text", SdkText.Get(SdkText.Key.PageTitle), 56, ink);
        var pageBody = UiBuilder.Node("Body", page, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 30), new Vector2(-100, 260));
        UiBuilder.Label(pageBody, "Text", SdkText.Get(SdkText.Key.PageBody), 38, new Color(0.35f, 0.37f, 0.45f));
        UiBuilder.Button(page, "Close", SdkText.Get(SdkText.Key.Close), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(360, 100),
            new Color(0.9f, 0.91f, 0.94f), ink, () => AdMediation.Simulator.CloseBannerPage());
        _bannerPage.SetActive(false);

        // The full-window house ad.
        _houseAd = UiBuilder.Stretch("HouseAd", root);
        UiBuilder.Panel(_houseAd, new Color(0.1f, 0.2f, 0.42f, 1f));
        var card = UiBuilder.Node("Card", _houseAd, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(900, 1100));
        UiBuilder.Panel(card, new Color(0.97f, 0.95f, 0.88f), 56);
        var ball = UiBuilder.Node("Ball", card, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(320, 320), new Vector2(0.5f, 1));
        UiBuilder.Panel(ball, new Color(0.95f, 0.45f, 0.2f), 160, false);
        UiBuilder.Label(ball, "Number", "16", 120, Color.White);
        var headline = UiBuilder.Node("Headline", card, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -40), new Vector2(-80, 120));
        UiBuilder.Label(headline, "Text", SdkText.Get(SdkText.Key.Headline), 72, ink);
        var sub = UiBuilder.Node("Sub", card, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -170), new Vector2(-100, 140));
        UiBuilder.Label(sub, "Text", SdkText.Get(SdkText.Key.Sub), 40, new Color(0.35f, 0.37f, 0.45f));
        var pill = UiBuilder.Node("Play", card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(560, 130), new Vector2(0.5f, 0));
        UiBuilder.Panel(pill, new Color(0.95f, 0.45f, 0.2f), 65, false);
        UiBuilder.Label(pill, "Text", SdkText.Get(SdkText.Key.PlayNow), 56, Color.White);
        var tag = UiBuilder.Node("Tag", _houseAd, new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(150, 70), new Vector2(0, 1));
        UiBuilder.Panel(tag, new Color(1, 1, 1, 0.18f), 20, false);
        UiBuilder.Label(tag, "Text", SdkText.Get(SdkText.Key.AdTag), 40, Color.White);
        var countdownNode = UiBuilder.Node("Countdown", _houseAd, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(260, 90), new Vector2(1, 1));
        _countdown = UiBuilder.Label(countdownNode, "Text", "", 40, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleRight);
        _closeButton = UiBuilder.Button(_houseAd, "Close", "✕  " + SdkText.Get(SdkText.Key.Close), new Vector2(1, 1), new Vector2(-160, -85), new Vector2(260, 100),
            new Color(1, 1, 1, 0.92f), ink, () => AdMediation.Simulator.CloseAd()).SceneObject;
        _houseAd.SetActive(false);

        // The review dialog.
        _review = UiBuilder.Stretch("Review", root);
        UiBuilder.Panel(_review, new Color(0, 0, 0, 0.55f));
        var panel = UiBuilder.Node("Panel", _review, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 640));
        UiBuilder.Panel(panel, new Color(0.98f, 0.98f, 0.97f), 44);
        var title = UiBuilder.Node("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(-80, 100), new Vector2(0.5f, 1));
        UiBuilder.Label(title, "Text", SdkText.Get(SdkText.Key.ReviewTitle), 60, ink);
        var ask = UiBuilder.Node("Ask", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -150), new Vector2(-80, 80), new Vector2(0.5f, 1));
        UiBuilder.Label(ask, "Text", SdkText.Get(SdkText.Key.RateAsk), 42, new Color(0.35f, 0.37f, 0.45f));
        for (int i = 1; i <= 5; i++)
        {
            int stars = i;
            UiBuilder.Button(panel, "Star" + i, "★", new Vector2(0.5f, 0.5f), new Vector2((i - 3) * 140, -20), new Vector2(120, 120),
                new Color(1f, 0.8f, 0.25f), Color.White, () => ReviewManager.Simulator.CloseDialog(stars), 72);
        }
        UiBuilder.Button(panel, "NotNow", SdkText.Get(SdkText.Key.NotNow), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(360, 100),
            new Color(0.9f, 0.91f, 0.94f), ink, () => ReviewManager.Simulator.CloseDialog(0));
        _review.SetActive(false);

        // The mediation debugger.
        _debugger = UiBuilder.Stretch("MediationDebugger", root);
        UiBuilder.Panel(_debugger, new Color(0.08f, 0.09f, 0.12f, 0.96f));
        var head = UiBuilder.Node("Title", _debugger, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(-80, 100), new Vector2(0.5f, 1));
        UiBuilder.Label(head, "Text", "Mediation debugger", 60, Color.White);
        var body = UiBuilder.Node("Units", _debugger, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, -40), new Vector2(-100, -420));
        _debuggerText = UiBuilder.Label(body, "Text", "", 38, new Color(0.8f, 0.95f, 0.85f), TextAnchor.UpperLeft);
        UiBuilder.Button(_debugger, "Close", "Close", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(400, 110),
            new Color(0.35f, 0.37f, 0.45f), Color.White, () => AdMediation.Simulator.CloseMediationDebugger());
        _debugger.SetActive(false);

        // The vibration pulse: a frame around the window.
        _pulse = UiBuilder.Stretch("VibrationPulse", root);
        UiBuilder.Panel(_pulse, new Color(1f, 0.55f, 0.1f, 0.0f), 0, false);
        foreach (var (n, amin, amax, piv) in new[]
        {
            ("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            ("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            ("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            ("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
        })
        {
            bool horizontal = n is "Top" or "Bottom";
            var edge = UiBuilder.Node(n, _pulse, amin, amax, Vector2.Zero, horizontal ? new Vector2(0, 24) : new Vector2(24, 0), piv);
            UiBuilder.Panel(edge, new Color(1f, 0.55f, 0.1f, 0.9f), 0, false);
        }
        _pulse.SetActive(false);
    }

    /// <summary>Shows, hides and lays out the overlay's parts as the ad network, the review and the vibrator stand this frame.</summary>
    protected override void Update()
    {
        var ads = AdMediation.Simulator;
        bool house = ads.Showing is not null;
        if (_houseAd.ActiveSelf != house) _houseAd.SetActive(house);
        if (house)
        {
            int left = (int)MathF.Ceiling(ads.CloseCountdown);
            bool canClose = left <= 0;
            if (_closeButton.ActiveSelf != canClose) _closeButton.SetActive(canClose);
            if (left != _shownCountdown)
            {
                _shownCountdown = left;
                _countdown.Value = canClose ? "" : string.Format(CultureInfo.InvariantCulture, SdkText.Get(SdkText.Key.CloseIn), left);
            }
        }
        bool banner = ads.BannerVisible && ads.Banner is { Status: AdUnitStatus.Ready } && !house;
        if (_banner.ActiveSelf != banner) _banner.SetActive(banner);
        if (banner && _bannerImage.Color != ads.BannerBackground) _bannerImage.Color = ads.BannerBackground;
        bool page = ads.BannerPageOpen;
        if (_bannerPage.ActiveSelf != page) _bannerPage.SetActive(page);

        bool review = ReviewManager.Simulator.OpenDialog is not null;
        if (_review.ActiveSelf != review) _review.SetActive(review);

        bool debugger = ads.DebuggerOpen;
        if (_debugger.ActiveSelf != debugger) _debugger.SetActive(debugger);
        if (debugger && (_debuggerRefresh -= GameTime.UnscaledDeltaTime) <= 0f)
        {
            _debuggerRefresh = 0.5f;
            var text = ads.Describe();
            if (text != _shownDebugger) _debuggerText.Value = _shownDebugger = text;
        }

        bool pulse = DeviceVibrator.Simulated && GameTime.UnscaledTime < DeviceVibrator.PulseEndsAt;
        if (_pulse.ActiveSelf != pulse) _pulse.SetActive(pulse);
        if (pulse)
        {
            // Strong pulses (100 ms and more) fill the frame; weak ones show a thin, pale frame.
            float a = DeviceVibrator.LastPulseMilliseconds >= 100 ? 0.9f : 0.45f;
            var edges = _pulse.Transform;
            for (int i = 0; i < edges.ChildCount; i++)
            {
                var img = edges.GetChild(i).SceneObject.GetComponent<Image>()!;
                if (img.Color.A != a) img.Color = img.Color with { A = a };
            }
        }
    }
}

/// <summary>The banner's tap: opens its page. Drags pass through to the game under it.</summary>
internal sealed class BannerTap : Component, IPointerClickHandler, IPassDragsThrough
{
    public void OnPointerClick(PointerEventData eventData) => SdkOverlay.Ensure().TapBanner();
}
