using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;

// The bursts in the world and the overlays on the screen.
public sealed partial class PlayFeedback
{
    /// <summary>
    /// One confetti effect is built per entry, so adding a colour also adds 30 pieces: five colours
    /// give 150.
    /// </summary>
    private static readonly Color[] s_confettiColours =
    [
        new(1f, 0.32f, 0.42f), new(1f, 0.8f, 0.2f), new(0.25f, 0.8f, 0.45f), new(0.3f, 0.6f, 1f), new(0.75f, 0.4f, 1f),
    ];

    private ParticleEffect? _mergeBurst;
    private ParticleEffect? _shards;
    private ParticleEffect[] _confetti = [];
    private Image? _flash;
    private Image? _vignette;
    private Text? _tryAgain;

    /// <summary>The bursts (merge, shards) and the confetti, or null before the first frame.</summary>
    public ParticleEffect? MergeBurst => _mergeBurst;
    /// <summary>The shards of a trap hit, or null before the first frame.</summary>
    public ParticleEffect? Shards => _shards;
    /// <summary>The confetti of a win; empty before the first frame.</summary>
    public IReadOnlyList<ParticleEffect> Confetti => _confetti;

    /// <summary>The failure's vignette, or null before the first frame.</summary>
    public Image? Vignette => _vignette;
    /// <summary>The failure's message, or null before the first frame.</summary>
    public Text? TryAgainText => _tryAgain;

    private void BuildEffects()
    {
        // A ring of sparks in the ball's colour that flies out and fades.
        _mergeBurst = Effect("MergeBurst", burst: 64, lifetime: 0.5f, speed: 12f, cone: 110f, size: (0.5f, 0.05f), gravity: -6f, drag: 3f);
        // Heavier pieces that break off and fall.
        _shards = Effect("TrapShards", burst: 26, lifetime: 0.8f, speed: 7f, cone: 70f, size: (0.45f, 0.3f), gravity: -26f, drag: 0.5f);
        _confetti = new ParticleEffect[s_confettiColours.Length];
        for (int i = 0; i < _confetti.Length; i++)
        {
            var c = Effect("Confetti" + i, burst: 30, lifetime: 2.2f, speed: 14f, cone: 40f, size: (0.5f, 0.45f), gravity: -12f, drag: 1.2f);
            c.StartColor = s_confettiColours[i];
            c.EndColor = s_confettiColours[i] with { A = 0.2f };
            // Each colour gets its own seed (977, 1954, 2931…), so the bursts do not share one
            // random sequence.
            c.Seed = (uint)(977 * (i + 1));
            _confetti[i] = c;
        }
    }

    /// <summary>
    /// Creates a one-shot effect that stays idle until played. The spreads scale with the base
    /// values: lifetime 0.5 gives a variance of 0.15, speed 12 gives 5.4. Colours are left to the
    /// caller.
    /// </summary>
    private ParticleEffect Effect(string name, int burst, float lifetime, float speed, float cone, (float start, float end) size, float gravity, float drag)
    {
        var obj = new SceneObject(name, SceneObject);
        var e = obj.AddComponent<ParticleEffect>();
        e.BurstCount = burst;
        // Room for exactly one full burst.
        e.MaxParticles = burst;
        e.RatePerSecond = 0f;
        e.Duration = 0.05f;
        e.Loop = false;
        e.Lifetime = lifetime;
        e.LifetimeVariance = lifetime * 0.3f;
        e.Speed = speed;
        e.SpeedVariance = speed * 0.45f;
        e.ConeAngle = cone;
        e.StartSize = size.start;
        e.EndSize = size.end;
        e.Gravity = new Vector3(0f, gravity, 0f);
        e.Drag = drag;
        // Keeps the burst moving at normal speed while game time is slowed or stopped.
        e.UseUnscaledTime = true;
        e.PlayOnEnable = false;
        return e;
    }

    private void BuildOverlays()
    {
        if (_canvas is null) return;
        _flash = FullScreen("FeedbackFlash", null);
        _vignette = FullScreen("FeedbackVignette", Resources.Load<Sprite>("Prefabs/Feedback/Vignette"));
        var obj = new SceneObject("TryAgain", _canvas.SceneObject);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 180f), new Vector2(1000f, 200f));
        _tryAgain = obj.AddComponent<Text>();
        _tryAgain.FontSize = 120f;
        _tryAgain.Alignment = TextAnchor.MiddleCenter;
        _tryAgain.Color = Color.White with { A = 0f };
        _tryAgain.Outline = new Color(0.55f, 0.05f, 0.1f, 0.95f);
        _tryAgain.RaycastTarget = false;
    }

    /// <summary>
    /// Needs `_canvas` to be set; BuildOverlays checks it first.
    /// </summary>
    private Image FullScreen(string name, Sprite? sprite)
    {
        var obj = new SceneObject(name, _canvas!.SceneObject);
        obj.AddComponent<RectTransform>().Stretch();
        var image = obj.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = Color.White with { A = 0f };
        // The image covers the whole screen, so it must not take the presses meant for what lies
        // beneath.
        image.RaycastTarget = false;
        return image;
    }

    // 1 until the last RebuildFade seconds of the failure's time, then down to 0.
    private float FailureFade => Math.Clamp((FailureDuration - _failTime) / RebuildFade, 0f, 1f);

    private void UpdateOverlays()
    {
        if (_flash is not null)
        {
            float a = Flashing ? 0.55f * (1f - _flashTime / FlashDuration) : 0f;
            _flash.Color = new Color(1f, 0.95f, 0.9f, a);
        }
        if (_vignette is not null)
        {
            // In fast, hold, out: a red edge that says "that was it" without covering the road.
            float a = ShowingFailure ? MathF.Min(1f, _failTime / 0.15f) * FailureFade * 0.62f : 0f;
            _vignette.Color = new Color(0.95f, 0.08f, 0.12f, a);
        }
        if (_tryAgain is not null)
        {
            if (ShowingFailure)
            {
                float grow = _failTime < 0.25f ? 0.6f + 0.5f * MathF.Sin(_failTime / 0.25f * MathF.PI * 0.5f) : 1.1f - 0.1f * MathF.Min(1f, (_failTime - 0.25f) / 0.2f);
                _tryAgain.Value = GameText.Get(GameTextKey.TryAgain);
                _tryAgain.FontSize = 120f * grow;
                _tryAgain.Color = Color.White with { A = FailureFade };
            }
            else
            {
                _tryAgain.Color = Color.White with { A = 0f };
            }
        }
    }
}
