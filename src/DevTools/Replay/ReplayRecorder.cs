using System.Numerics;
using System.Text;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;

namespace Doubleroll.DevTools.Replay;

/// <summary>
/// Records every attempt at a level as a replay file: from the first frame that starts with a
/// newly built level to the next build (a retry, the next level) or the end of the run, each
/// frame's time and the input the input system applied in it. The first attempt goes to
/// <see cref="Path"/>, the next ones beside it with "-2", "-3", … before the extension. Runs first
/// in the frame, before the input is read. Main thread only.
/// </summary>
public sealed class ReplayRecorder : IFrameSystem, IInputObserver
{
    private Main? _main;
    private LevelManager? _level;
    private ReplayFile? _current;
    private ReplayFile.Frame? _frame;
    private int _attempts;
    // Keys down now, whether an attempt is being recorded or not.
    private readonly List<Key> _heldKeys = new();
    private bool _attemptBegins;

    /// <inheritdoc/>
    public int Order => -2000;

    /// <summary>The number every attempt's ball starts as (2; the editor's play from a spot sets another).</summary>
    public int StartNumber { get; set; } = 2;

    /// <summary>The first attempt's file.</summary>
    public string Path { get; set; } = "replay.txt";

    /// <summary>The level of the attempt being recorded, or null between attempts.</summary>
    public LevelManager? AttemptLevel => _current is null ? null : _level;

    /// <summary>The files written so far, in order.</summary>
    public List<string> Written { get; } = new();

    /// <summary>Called with each file once it is written.</summary>
    public event Action<string>? AttemptWritten;

    /// <summary>Hooks a recorder into the current run, writing the first attempt to <paramref name="path"/>.</summary>
    public static ReplayRecorder Attach(string path)
    {
        var r = Runtime.Current.GetOrAddSystem<ReplayRecorder>();
        r.Path = path;
        InputSystem.Current.Observer = r;
        return r;
    }

    /// <summary>Writes the attempt under way and unhooks the recorder.</summary>
    public static void Detach()
    {
        var r = Runtime.Current.GetSystem<ReplayRecorder>();
        if (r is null) return;
        r.Finish();
        if (InputSystem.Current.Observer == r) InputSystem.Current.Observer = null;
        Runtime.Current.Systems.Remove(r);
    }

    /// <summary>The file of attempt <paramref name="n"/> (from 1).</summary>
    public string PathOf(int n)
    {
        if (n <= 1) return Path;
        var ext = System.IO.Path.GetExtension(Path);
        return Path[..^ext.Length] + "-" + n + ext;
    }

    /// <summary>
    /// Writes the attempt under way when the game's level was rebuilt or went away, starts a new
    /// one with a newly built level, and opens this frame's entry (its unscaled time).
    /// </summary>
    public void BeginFrame()
    {
        if (_main is null || _main.IsDestroyed) _main = SceneManager.FindComponent<Main>();
        var level = _main?.LevelManager;
        if (level is { IsDestroyed: true }) level = null;
        if (level != _level)
        {
            Finish();
            _level = level;
            if (level is not null) Start(_main!, level);
            _attemptBegins = _current is not null;
        }
        if (_current is null) return;
        _frame = new ReplayFile.Frame(GameTime.UnscaledDeltaTime);
        _current.Frames.Add(_frame);
        // A key held from before the attempt (through a retry) goes down at its first frame: the
        // replay starts on a freshly launched game where no key is down.
        if (_attemptBegins)
            foreach (var key in _heldKeys) _frame.Events.Add(ReplayEvent.KeyChange(key, true));
        _attemptBegins = false;
    }

    private BallTrail _trail;

    /// <summary>Adds the ball's position to the attempt's trail at each physics step.</summary>
    public void FixedStep(float dt)
    {
        if (_current is null || _level is null || _level.IsDestroyed || _main?.LevelManager != _level || _level.PlayerObj is not { } ball) return;
        _trail.Add(ball.Position);
    }

    /// <summary>Keeps how the attempt stands (won, lost or unfinished, and the ball's number) and where the ball is, or where it was lost.</summary>
    public void EndFrame()
    {
        if (_current is null || _level?.PlayerObj is not { } player) return;
        _current.Result = (player.Cleared ? "won " : player.Dead ? "lost " : "unfinished ") + player.Number;
        // Where a lost ball fell stays its place: the dead ball may roll on or sink.
        if (!player.Dead || _current.EndPosition is null) _current.EndPosition = player.Position;
    }

    private void Start(Main main, LevelManager level)
    {
        var name = level.SceneObject.Name;
        var config = CoreServices.Instance.RemoteConfig;
        _current = new ReplayFile
        {
            GameVersion = AppInfo.Version,
            Level = name,
            LevelHash = ReplayLevel.Hash(name),
            Table = config.LevelTableName,
            Index = main.Level,
            ScreenWidth = Screen.Width,
            ScreenHeight = Screen.Height,
            Tuning = ReplayTuning.Of(config),
            FixedLag = Runtime.Current.Clock.FixedLag,
            StartNumber = StartNumber,
        };
    }

    /// <summary>Writes the attempt under way, if any.</summary>
    public void Finish()
    {
        if (_current is null) return;
        _current.Trail = _trail.Write();
        _trail = default;
        var path = PathOf(++_attempts);
        try
        {
            Doubleroll.Engine.AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(_current.Write()));
            Written.Add(path);
            Log.Message($"replay of {_current.Level} ({_current.Frames.Count} frames, {_current.Result}) written to {path}");
            AttemptWritten?.Invoke(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"replay {path} not written: {e.Message}");
        }
        _current = null;
        _frame = null;
    }

    /// <summary>Adds the key change to the frame being recorded (none between attempts).</summary>
    public void OnKey(Key key, bool down)
    {
        _heldKeys.Remove(key);
        if (down) _heldKeys.Add(key);
        _frame?.Events.Add(ReplayEvent.KeyChange(key, down));
    }

    /// <summary>Adds the pointer event (−1: the mouse; screen pixels) to the frame being recorded (none between attempts).</summary>
    public void OnPointer(int pointerId, PointerEventKind kind, Vector2 position) =>
        _frame?.Events.Add(ReplayEvent.Pointer(pointerId, kind, position));
}
