using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.UI;

/// <summary>
/// A short notice of the sound's state after M or a volume key: a speaker (struck through when
/// muted) and "Sound off" or "Volume 70 %", near the top of the screen (<see cref="HudLayout.Toast"/>),
/// for <see cref="ShowSeconds"/> of real time and then fading out (it runs while the game is
/// paused too). Built in code on the canvas given. Main thread only.
/// </summary>
public sealed class SoundToast : Component
{
    /// <summary>Seconds the notice stays, its fade included.</summary>
    public const float ShowSeconds = 1.4f;
    private const float FadeSeconds = 0.3f;

    private SceneObject _root = null!, _speakerOn = null!, _speakerOff = null!;
    private Image _back = null!;
    private Text _text = null!;
    private readonly List<(Graphic g, float a)> _graphics = new();
    private float _left;

    /// <summary>The notice is on screen.</summary>
    public bool Visible => _root.ActiveSelf;

    /// <summary>The notice's words as shown.</summary>
    public string Words => _text.Value;

    /// <summary>The speaker shown is struck through.</summary>
    public bool ShowsMuted => _speakerOff.ActiveSelf;

    /// <summary>Adds the notice, hidden, under <paramref name="canvas"/>.</summary>
    public static SoundToast Create(SceneObject canvas)
    {
        var o = new SceneObject("SoundToast", canvas);
        o.AddComponent<RectTransform>().Stretch();
        var toast = o.AddComponent<SoundToast>();
        toast.Build(o);
        return toast;
    }

    private void Build(SceneObject holder)
    {
        var ink = new Color(0.13f, 0.15f, 0.22f);
        _root = new SceneObject("Card", holder);
        // Under the level label and the progress bar, above the road's far end.
        _root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(520, 110));
        _back = _root.AddComponent<Image>();
        _back.Color = new Color(0.97f, 0.95f, 0.88f, 0.92f);
        _back.CornerRadius = 55;
        _back.RaycastTarget = false;
        var icon = new SceneObject("Speaker", _root);
        icon.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(90, 90));
        (_speakerOn, _speakerOff) = UiIcons.Speaker(icon, ink);
        var label = new SceneObject("Text", _root);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(380, 100));
        _text = label.AddComponent<Text>();
        _text.FontSize = 46;
        _text.Color = ink;
        _text.Alignment = TextAnchor.MiddleCenter;
        _text.RaycastTarget = false;
        foreach (var g in _root.GetComponentsInChildren<Graphic>(true)) _graphics.Add((g, g.Color.A));
        _root.SetActive(false);
    }

    /// <summary>Shows the sound's state now, from the start of its time.</summary>
    public void Show()
    {
        var words = PauseMenuText.Current;
        bool muted = SoundSettings.Muted;
        _text.Value = muted ? words.Muted : words.VolumeLine(SoundSettings.VolumePercent);
        _speakerOn.SetActive(!muted);
        _speakerOff.SetActive(muted);
        _left = ShowSeconds;
        SetAlpha(1f);
        Place();
        _root.SetActive(true);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!_root.ActiveSelf) return;
        _left -= GameTime.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _root.SetActive(false);
            return;
        }
        if (_left < FadeSeconds) SetAlpha(_left / FadeSeconds);
        Place();
    }

    private void Place()
    {
        if (_root.GetComponentInParent<Canvas>() is { } canvas)
            HudLayout.Toast(HudLayout.CanvasSize(canvas)).ApplyTo(_root.GetComponent<RectTransform>());
    }

    private void SetAlpha(float k)
    {
        foreach (var (g, a) in _graphics) g.Color = g.Color with { A = a * k };
    }
}
