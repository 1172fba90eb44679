using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;

namespace Nubrak;

/// <summary>
/// The no-connection notice: a dimmer, a pulsing red icon and a localised message, opened by
/// <see cref="TryShow"/> only while offline and only when more than <c>torrelance</c> percent of
/// all frames counted since start were offline; it closes by itself when the connection returns.
/// Its animation runs on scaled time. The service hub owns it. Main thread only.
/// </summary>
public sealed class NoConnectionWindow : Component
{
    private const float CloseBelow = 0.001953125f;

    [SerializeField] private Image? blackScreen;
    [SerializeField] private Image? icon;
    [SerializeField] private Transform? frameTransform;
    [SerializeField] private Text? text;
    [SerializeField] private float animGoal;
    [SerializeField] private float animCurrent;
    private int disConnectedFrames;
    private int connectedFrames;
    [SerializeField] private int torrelance = 100;

    /// <summary>The frame is shown.</summary>
    public bool visible => frameTransform is not null && frameTransform.SceneObject.ActiveSelf;

    /// <summary>The dimmer behind the notice; null until wired.</summary>
    public Image? BlackScreen { get => blackScreen; set => blackScreen = value; }
    /// <summary>The pulsing icon; null until wired.</summary>
    public Image? Icon { get => icon; set => icon = value; }
    /// <summary>The notice's frame, scaled by the animation; null until wired.</summary>
    public Transform? FrameTransform { get => frameTransform; set => frameTransform = value; }
    /// <summary>The localised message; null until wired.</summary>
    public Text? MessageText { get => text; set => text = value; }
    /// <summary>The animation's state: 0 closed … 1 open.</summary>
    public float AnimCurrent => animCurrent;
    /// <summary>Where the animation is heading: 1 opening, 0 closing.</summary>
    public float AnimGoal => animGoal;
    /// <summary>The tolerated share of offline frames, percent.</summary>
    public int Torrelance => torrelance;

    /// <summary>The user's locale ("zh_CN", "ja_JP", "en_US"…) that picks the message; read from the environment unless set.</summary>
    public static string Locale { get => EngineContext.Current.Get<LocaleHolder>().Locale; set => EngineContext.Current.Get<LocaleHolder>().Locale = value; }

    // One engine context's locale.
    private sealed class LocaleHolder
    {
        public string Locale = DetectLocale();
    }

    /// <summary>Starts closed with the tolerated share of offline frames, in percent.</summary>
    public void Init(int torrelancePercent)
    {
        animCurrent = 0f;
        torrelance = torrelancePercent;
        ApplyAnimation();
    }

    /// <summary>Opens the window when offline and the offline share of frames exceeds the tolerance; true when it opened.</summary>
    public bool TryShow()
    {
        if (AppInfo.InternetReachable) return false;
        long counted = (long)disConnectedFrames + connectedFrames;
        long offline = disConnectedFrames * 100L;
        long tolerated = torrelance * counted;
        Log.Message("CheckConnection : " + offline + " <> " + tolerated);
        if (tolerated >= offline) return false;
        Show();
        return true;
    }

    /// <summary>Opens the notice (whatever the connection) with the message in the user's language.</summary>
    public void Show()
    {
        if (blackScreen is not null) blackScreen.Enabled = true;
        frameTransform?.SceneObject.SetActive(true);
        animGoal = 1f;
        // The language of every other word (--lang, else this locale).
        if (text is not null) text.Value = MessageFor(GameText.Language);
    }

    /// <summary>Closes the notice (animated).</summary>
    public void Hide() => animGoal = 0f;

    /// <summary>Per frame (from the hub): moves the animation on scaled time, then counts the frame as online or offline.</summary>
    public void ManualUpdate()
    {
        // The factor is capped at 1: a long frame (up to 1/3 s) must land on the goal, not overshoot it and swing.
        animCurrent += (animGoal - animCurrent) * MathF.Min(GameTime.DeltaTime * 16f, 1f);
        ApplyAnimation();
        if (AppInfo.InternetReachable)
        {
            animGoal = 0f;
            connectedFrames++;
        }
        else
        {
            disConnectedFrames++;
        }
    }

    /// <summary>Applies the animation's state to the dimmer, the frame and the icon's pulse.</summary>
    public void ApplyAnimation()
    {
        if (blackScreen is not null) blackScreen.Color = new Color(0f, 0f, 0f, animCurrent * 0.5f);
        if (frameTransform is not null) frameTransform.LocalScale = new Vector3(animCurrent * 0.75f, animCurrent * 0.75f, 1f);
        if (icon is not null)
        {
            float r = (MathF.Sin(GameTime.UnscaledTime * MathF.PI) + 1f) * 0.2f;
            icon.Color = new Color(r, 0f, 0f, 1f);
        }
        if (animGoal == 0f && animCurrent < CloseBelow)
        {
            if (blackScreen is not null) blackScreen.Enabled = false;
            frameTransform?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The two-line message for a locale: Simplified Chinese, Japanese, else English (Traditional Chinese included).</summary>
    public static string MessageFor(string? locale)
    {
        var l = (locale ?? "").Replace('-', '_').ToLowerInvariant();
        if (l.StartsWith("ja", StringComparison.Ordinal)) return "データを読み込めません\n接続を確認してください";
        if (l.StartsWith("zh", StringComparison.Ordinal))
        {
            bool traditional = l.Contains("hant", StringComparison.Ordinal) || l.Contains("_tw", StringComparison.Ordinal)
                || l.Contains("_hk", StringComparison.Ordinal) || l.Contains("_mo", StringComparison.Ordinal);
            if (!traditional) return "读取数据失败\n请检查您的网络连接状态";
        }
        return "Can't load data\nCheck your connection";
    }

    private static string DetectLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v) && v != "C" && v != "POSIX") return v.Split('.')[0];
        }
        return AppInfo.SystemLanguage;
    }
}
