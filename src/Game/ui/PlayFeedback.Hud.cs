using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;
using Nubrak.HyperCasual;

// The progress bar under the level label, the win banner's words, and the first level's finger.
public sealed partial class PlayFeedback
{
    /// <summary>Preferences key set once level 1 has been won: the swiping finger is never shown again.</summary>
    public const string OnboardingDoneKey = "Doubleroll.OnboardingDone";

    /// <summary>
    /// Size of the full fill in canvas units; the back is 12 larger each way, 572 by 34, which
    /// leaves a rim of 6 around it.
    /// </summary>
    private const float BarWidth = 560f;
    private const float BarHeight = 22f;

    private RectTransform? _barFill;
    private Image? _barBack;
    private Instruction? _instruction;
    private Text? _instructionText;
    /// <summary>
    /// True only while the finger is shown; once cleared, UpdateHud leaves the hint alone until
    /// another level start sets it.
    /// </summary>
    private bool _onboarding;

    /// <summary>The progress bar's fill, or null before the first frame.</summary>
    public RectTransform? ProgressFill => _barFill;

    /// <summary>The onboarding finger, or null before the first frame.</summary>
    public Instruction? Instruction => _instruction;

    /// <summary>The finger is showing (first level, no drag yet, level 1 never won).</summary>
    public bool Onboarding => _onboarding;

    private void BuildHud()
    {
        if (_canvas is null) return;
        var bar = new SceneObject("Progress", _canvas.SceneObject);
        _bar = bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(BarWidth + 12f, BarHeight + 12f), new Vector2(0.5f, 0.5f));
        _barBack = bar.AddComponent<Image>();
        _barBack.Color = new Color(1f, 1f, 1f, 0.85f);
        _barBack.CornerRadius = (BarHeight + 12f) * 0.5f;
        _barBack.RaycastTarget = false;
        var fill = new SceneObject("Fill", bar);
        _barFill = fill.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(0f, BarHeight), new Vector2(0f, 0.5f));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Color(1f, 0.55f, 0.2f);
        fillImage.CornerRadius = BarHeight * 0.5f;
        fillImage.RaycastTarget = false;

        var root = new SceneObject("Onboarding", _canvas.SceneObject);
        root.AddComponent<RectTransform>().Stretch();
        var finger = new SceneObject("Finger", root);
        _finger = finger.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.27f), Vector2.Zero, new Vector2(200f, 200f), new Vector2(0.45f, 0.95f));
        var fingerImage = finger.AddComponent<Image>();
        fingerImage.Sprite = Resources.Load<Sprite>("Prefabs/Feedback/Finger");
        fingerImage.RaycastTarget = false;
        var words = new SceneObject("Words", root);
        _words = words.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.125f), Vector2.Zero, new Vector2(1000f, 140f));
        _instructionText = words.AddComponent<Text>();
        _instructionText.FontSize = 78f;
        _instructionText.Alignment = TextAnchor.MiddleCenter;
        _instructionText.Color = Color.White;
        _instructionText.Outline = new Color(0.15f, 0.15f, 0.3f, 0.85f);
        _instructionText.RaycastTarget = false;
        _instruction = SceneObject.AddComponent<Instruction>();
        _instruction.Root = root;
        _instruction.FingerImage = fingerImage;
        _instruction.StartPosition = new Vector2(-230f, 0f);
        _instruction.EndPosition = new Vector2(230f, 0f);
        _instruction.MoveDuration = 1.2f;
        _instruction.Hide();
        _laidOutFor = default;
        ApplyLayout();
    }

    private RectTransform? _bar, _finger, _words, _label, _winPanel;
    private Vector2 _laidOutFor, _winSize;

    /// <summary>Places the label, the bar, the hint and the win banner for the canvas's shape now (see <see cref="HudLayout"/>); only when the shape changed.</summary>
    private void ApplyLayout()
    {
        if (_canvas is null) return;
        var size = HudLayout.CanvasSize(_canvas);
        if (size == _laidOutFor) return;
        _laidOutFor = size;
        var root = _canvas.SceneObject.Transform;
        _label ??= root.Find("LevelLabel")?.SceneObject.GetComponent<RectTransform>();
        _winPanel ??= root.Find("LevelCompleteBanner/Panel")?.SceneObject.GetComponent<RectTransform>();
        HudLayout.LevelLabel(size).ApplyTo(_label);
        if (_bar is not null) HudLayout.Progress(size, _bar.SizeDelta).ApplyTo(_bar);
        if (_winPanel is not null)
        {
            // Its own scale is the banner's animation: the fit goes into its size (the template's, kept).
            if (_winSize == default) _winSize = _winPanel.SizeDelta;
            HudLayout.WinBanner(size, _winSize).ApplyTo(_winPanel, bySize: true);
        }
        HudLayout.HintWords(size).ApplyTo(_words);
        var finger = HudLayout.HintFinger(size);
        finger.ApplyTo(_finger);
        if (_instruction is not null)
        {
            // The swipe goes across the finger's place; the finger itself moves along it.
            _instruction.StartPosition = finger.Position + new Vector2(-230f, 0f);
            _instruction.EndPosition = finger.Position + new Vector2(230f, 0f);
            _instruction.ManualUpdate(0f);
        }
    }

    private void UpdateHud(LevelManager? level)
    {
        ApplyLayout();
        if (_barFill is not null) _barFill.SizeDelta = new Vector2(MathF.Max(BarHeight, BarWidth * Progress), BarHeight);
        if (!_onboarding || _instruction is null) return;
        var input = _main?.input;
        bool dragged = input is not null && (input.JustDragBegin || input.VminNormalizedDragDelta != Vector2.Zero);
        if (dragged || level is null || _main is null || _main.Level != 0)
        {
            _onboarding = false;
            _instruction.Hide();
            return;
        }
        _instruction.ManualUpdate(MathF.Min(GameTime.UnscaledDeltaTime, 0.1f));
    }

    /// <summary>On the first level, until level 1 has been won once: the finger swipes beside "drag to steer".</summary>
    private void StartOnboarding()
    {
        // Levels count from 0 here, so 0 is level 1.
        _onboarding = _main is not null && _main.Level == 0 && Preferences.GetInt(OnboardingDoneKey, 0) == 0 && _instruction is not null;
        if (!_onboarding) { _instruction?.Hide(); return; }
        if (_instructionText is not null) _instructionText.Value = GameText.Get(GameTextKey.DragToSteer);
        _instruction!.Show();
    }

    private void FinishOnboarding()
    {
        // The finger goes on a win at any level; only the stored key depends on the checks below.
        _onboarding = false;
        _instruction?.Hide();
        // Skips the save when the key is already set, as when level 1 is replayed.
        if (_main is null || _main.Level != 0 || Preferences.GetInt(OnboardingDoneKey, 0) == 1) return;
        Preferences.SetInt(OnboardingDoneKey, 1);
        Preferences.SaveInBackground();
    }
}
