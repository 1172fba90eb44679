using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;

/// <summary>
/// The game's feedback layer: watches the player's ball through a <see cref="PlayWatch"/> that the
/// game controller steps once per frame and answers each event on screen. A merge: a burst in the
/// ball's colour, the new number popping over the ball, a short camera kick. A trap hit: a white
/// flash, shards, the halved number popping in red. A failure: shards, a red vignette and "try
/// again" over the death while it plays out, fading once the level is rebuilt. A win: confetti and the
/// banner's words. Always: a halo under the player's ball and its number facing the camera, the
/// numbers of the other balls kept readable, a progress bar with the level, and on the first level
/// the swiping finger. It reads play and never changes a rule, timing or event of it. Effects run
/// on unscaled time. Lives on the game scene's root, across level rebuilds. Main thread only.
/// </summary>
public sealed partial class PlayFeedback : Component
{
    /// <summary>Seconds the merge's camera kick lasts.</summary>
    public const float KickDuration = 0.22f;

    /// <summary>Seconds the failure's vignette and message stay at most (the rebuild cuts them short).</summary>
    public const float FailureDuration = 1.4f;

    /// <summary>Seconds the failure's vignette and message take to fade once the level is rebuilt.</summary>
    public const float RebuildFade = 0.2f;

    /// <summary>Seconds the trap hit's flash lasts.</summary>
    public const float FlashDuration = 0.3f;

    /// <summary>Seconds a number pops for.</summary>
    public const float PopDuration = 0.4f;

    [SerializeField] private Canvas? _canvas = null;
    [SerializeField] private Camera? _camera = null;
    [SerializeField] private Main? _main = null;

    private readonly PlayWatch _watch = new();
    private RoadProgress? _progress;
    private LevelManager? _progressLevel;
    private bool _built;
    private float _kickTime = float.MaxValue;
    private float _failTime = float.MaxValue;
    private float _flashTime = float.MaxValue;
    private float _popTime = float.MaxValue;
    private Color _popColor = Color.White;

    /// <summary>The canvas the feedback draws on; null until wired.</summary>
    public Canvas? Canvas { get => _canvas; set => _canvas = value; }
    /// <summary>The camera the feedback kicks and projects with; null until wired.</summary>
    public Camera? Camera { get => _camera; set => _camera = value; }
    /// <summary>The game's main component, whose level and input the feedback follows; null until wired.</summary>
    public Main? Main { get => _main; set => _main = value; }

    /// <summary>The play events the feedback reacts to.</summary>
    public PlayWatch Watch => _watch;

    /// <summary>The current level's road distances, or null (no road or no goal).</summary>
    public RoadProgress? RoadProgress => _progress;

    /// <summary>Fraction of the road from the start to the goal the ball has covered, 0 … 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The camera kick of a merge is running.</summary>
    public bool Kicking => _kickTime < KickDuration;

    /// <summary>The failure's vignette and message are showing.</summary>
    public bool ShowingFailure => _failTime < FailureDuration;

    /// <summary>The trap hit's flash is showing.</summary>
    public bool Flashing => _flashTime < FlashDuration;

    /// <summary>The player's number is popping (a merge or a trap hit).</summary>
    public bool Popping => _popTime < PopDuration;

    /// <summary>Builds the feedback's effects and labels.</summary>
    protected override void Start() => Build();

    /// <summary>Steps the watch and the effects; called by the game controller every frame, before it acts on the ball's state.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The game controller's steps all take the frame's scaled time; the effects run on real time and read it from the clock.")]
    public void ManualUpdate(LevelManager? level, float deltaTime)
    {
        Build();
        var player = level?.PlayerObj;
        _watch.Observe(player);
        if (level is not null && player is not null)
        {
            if (!ReferenceEquals(level, _progressLevel)) BuildProgress(level, player);
            if (_progress is not null) Progress = _progress.Fraction(player.ViewPosition);
        }
        float dt = MathF.Min(GameTime.UnscaledDeltaTime, 0.1f);
        _kickTime += dt;
        _failTime += dt;
        _flashTime += dt;
        _popTime += dt;
        UpdateMarker(level, player);
        UpdateAheadNumbers(level, player);
        UpdateOverlays();
        UpdateHud(level);
    }

    /// <summary>
    /// Where the camera stands off its fitted place this frame: during a merge's kick, a short
    /// punch back along the view and up that eases out; zero otherwise.
    /// </summary>
    public Vector3 CameraKickOffset(Vector3 cameraForward, Vector3 cameraUp)
    {
        if (!Kicking) return Vector3.Zero;
        float t = _kickTime / KickDuration;
        float k = MathF.Sin(t * MathF.PI) * (1f - t);
        return (-cameraForward * 0.9f + cameraUp * 0.25f) * k;
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        // The game controller on this object builds the first level before this component's own start.
        _main ??= GetComponent<Main>();
        _watch.LevelStarted += OnLevelStarted;
        _watch.Merged += OnMerged;
        _watch.TrapHit += OnTrapHit;
        _watch.Failed += OnFailed;
        _watch.Won += OnWon;
        BuildMarker();
        BuildEffects();
        BuildOverlays();
        BuildHud();
    }

    private void BuildProgress(LevelManager level, PlayerObj player)
    {
        _progressLevel = level;
        _progress = null;
        Progress = 0f;
        var floor = level.RoadGenerator?.FloorRenderer;
        if (floor is null) return;
        _progress = RoadProgress.FromFloorMesh(floor.Mesh, floor.Transform.LocalToWorld);
        var goal = level.Goal;
        if (_progress is not null && goal is not null) _progress.SetEnds(player.ViewPosition, goal.Transform.Position);
    }

    private void OnLevelStarted(PlayerObj player)
    {
        _kickTime = float.MaxValue;
        _flashTime = float.MaxValue;
        _popTime = float.MaxValue;
        // The failure's vignette and message play over the death; the rebuild ends them with a short fade.
        if (ShowingFailure) _failTime = MathF.Max(_failTime, FailureDuration - RebuildFade);
        StartOnboarding();
    }

    private void OnMerged(PlayerObj player, int number)
    {
        var colour = BallColour(number);
        Burst(_mergeBurst, player.ViewPosition, colour);
        _kickTime = 0f;
        Pop(Color.White);
    }

    private void OnTrapHit(PlayerObj player, int number)
    {
        Burst(_shards, player.ViewPosition, BallColour(number * 2));
        _flashTime = 0f;
        Pop(new Color(1f, 0.35f, 0.35f));
    }

    private void OnFailed(System.Numerics.Vector3 position, int number)
    {
        Burst(_shards, position, BallColour(number));
        _failTime = 0f;
    }

    private void OnWon(PlayerObj player)
    {
        for (int i = 0; i < _confetti.Length; i++) Burst(_confetti[i], player.ViewPosition + new Vector3(0f, 3f, 0f), null);
        FinishOnboarding();
    }

    private void Pop(Color colour)
    {
        _popTime = 0f;
        _popColor = colour;
    }

    private static void Burst(ParticleEffect? effect, Vector3 position, Color? colour)
    {
        if (effect is null) return;
        effect.Transform.Position = position;
        if (colour is { } c)
        {
            effect.StartColor = c;
            effect.EndColor = c with { A = 0f };
        }
        effect.Stop();
        effect.Clear();
        effect.Play();
    }
}
