using Doubleroll.Engine;
using Doubleroll.Engine.Input;

namespace Doubleroll.DevTools.Replay;

/// <summary>
/// Plays a replay back: once the game has built the replay's level, every frame runs for the
/// recorded time (the host asks <see cref="NextFrameTime"/> before each frame) and gets the
/// recorded input, fed at the start of the frame as synthetic keys and pointers, so the ball
/// goes exactly where it went. The game's own rules play it: nothing but the input is replayed.
/// Runs first in the frame, before the input is read. Main thread only.
/// </summary>
public sealed class ReplayPlayer : IFrameSystem
{
    /// <summary>The pointer id that stands in for the recorded mouse (synthetic pointer ids start at 0).</summary>
    public const int MousePointerId = 15;

    /// <summary>Frame time before the level is built (the frames before an attempt do not count).</summary>
    private const float LeadInFrame = 1f / 60f;

    private ReplayFile? _replay;
    private Main? _main;
    private LevelManager? _level;
    private int _next;
    private bool _feedThisFrame;

    /// <inheritdoc/>
    public int Order => -2000;

    /// <summary>The level was built and playback began.</summary>
    public bool Started => _level is not null;

    /// <summary>Every recorded frame has been played, or the attempt's level went away.</summary>
    public bool Finished { get; private set; }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _next;

    /// <summary>The level manager the replay plays on (once started).</summary>
    public LevelManager? Level => _level;

    /// <summary>
    /// Hooks a player of <paramref name="replay"/> into the current run (after <see cref="Check"/>).
    /// </summary>
    public static ReplayPlayer Attach(ReplayFile replay)
    {
        var p = Runtime.Current.GetOrAddSystem<ReplayPlayer>();
        p._replay = replay;
        p._main = null;
        p._level = null;
        p._next = 0;
        // A frame asked for before a restart feeds nothing: the attempt's first frame waits for its level.
        p._feedThisFrame = false;
        p.Finished = false;
        p._trail = default;
        p._inAttempt = false;
        p.Hold = false;
        return p;
    }

    /// <summary>Removes the current run's player, if there is one.</summary>
    public static void Detach()
    {
        var p = Runtime.Current.GetSystem<ReplayPlayer>();
        if (p is not null) Runtime.Current.Systems.Remove(p);
    }

    /// <summary>
    /// Refuses a replay that would not play the same: one recorded by another version of the game,
    /// or of a level whose template is missing or has changed since.
    /// </summary>
    /// <exception cref="ReplayException">Says which.</exception>
    public static void Check(ReplayFile replay, string name)
    {
        if (replay.GameVersion != AppInfo.Version)
            throw new ReplayException($"{name} was recorded by version {replay.GameVersion} of the game; this is {AppInfo.Version}, whose rules may differ");
        var hash = ReplayLevel.Hash(replay.Level);
        if (hash == "missing")
            throw new ReplayException($"{name} plays the level {replay.Level}, which this game does not have ({ReplayLevel.TemplatePath(replay.Level)})");
        if (hash != replay.LevelHash)
            throw new ReplayException($"{name} was recorded on another version of the level {replay.Level} (content hash {replay.LevelHash}, now {hash}): the level changed since");
    }

    /// <summary>
    /// Holds playback: the frames that run meanwhile take no time and get no input (a replay paused
    /// or played slower); the recorded frames go on where they stopped.
    /// </summary>
    public bool Hold { get; set; }

    /// <summary>The time of the frame about to run: the recorded one once the level is built.</summary>
    public float NextFrameTime()
    {
        _feedThisFrame = false;
        if (_replay is null || Finished) return LeadInFrame;
        if (Hold && _level is not null) return 0f;
        if (_level is null)
        {
            if (_main is null || _main.IsDestroyed) _main = SceneManager.FindComponent<Main>();
            if (_main?.LevelManager is { IsDestroyed: false } l && l.SceneObject.Name == _replay.Level)
            {
                _level = l;
                _replay.Tuning.ApplyTo(CoreServices.Instance.RemoteConfig);
                if (_replay.StartNumber != 2) l.PlayerObj?.StartAs(_replay.StartNumber);
                // The steps fall where they fell: an attempt after a retry began at another lag than a fresh start.
                if (_replay.FixedLag is { } lag) Runtime.Current.Clock.AlignFixedSteps(lag);
            }
            else return LeadInFrame;
        }
        if (_level.IsDestroyed || _main?.LevelManager != _level || _next >= _replay.Frames.Count)
        {
            Finished = true;
            _inAttempt = false;
            return LeadInFrame;
        }
        _feedThisFrame = true;
        _inAttempt = true;
        return _replay.Frames[_next].Seconds;
    }

    /// <summary>Ends the run once the replay is played (the window's replay), printing how it ended.</summary>
    public bool QuitWhenFinished { get; set; }

    /// <summary>
    /// Where <see cref="QuitWhenFinished"/> prints how the replay ended (the program's standard
    /// output); null: the log alone gets the line.
    /// </summary>
    public TextWriter? Output { get; set; }

    /// <summary>
    /// Once the replay is played and <see cref="QuitWhenFinished"/> is set: writes how it ended to
    /// <see cref="Output"/> and the log, then quits (exit code 0) when the outcome and the ball's
    /// trail match the recording, or stops the run with exit code 1 when not.
    /// </summary>
    public void EndFrame()
    {
        if (!Finished || !QuitWhenFinished || _replay is null || Application.QuitRequested) return;
        var line = ReplayRun.Report(this, _replay);
        Output?.WriteLine(line);
        Log.Message(line);
        // A replay that did not play the same ends the run with exit code 1.
        if (SameTrail && ReplayRun.Outcome(this) == _replay.Result) Application.Quit();
        else Runtime.Current.RequestStop(1, "the replay did not play as recorded");
    }

    private BallTrail _trail;
    private bool _inAttempt;

    /// <summary>The ball's trail as played so far (compare with <see cref="ReplayFile.Trail"/>).</summary>
    public BallTrail Trail => _trail;

    /// <summary>Whether the ball went exactly where it went when recorded (a replay without a trail: unknown, false).</summary>
    public bool SameTrail => _replay is not null && _replay.Trail == _trail.Write();

    /// <summary>Adds the ball's position to <see cref="Trail"/> at each physics step of the attempt.</summary>
    public void FixedStep(float dt)
    {
        if (!_inAttempt || _level is null || _level.IsDestroyed || _main?.LevelManager != _level || _level.PlayerObj is not { } ball) return;
        _trail.Add(ball.Position);
    }

    /// <summary>
    /// In a frame <see cref="NextFrameTime"/> gave the recorded time: applies that frame's recorded
    /// keys and pointers as synthetic input (the mouse as pointer <see cref="MousePointerId"/>).
    /// </summary>
    public void BeginFrame()
    {
        if (!_feedThisFrame || _replay is null) return;
        _feedThisFrame = false;
        var frame = _replay.Frames[_next++];
        var input = InputSystem.Current;
        foreach (var e in frame.Events)
        {
            if (e.IsKey)
            {
                input.SetSyntheticKey(e.Key, e.Down);
                continue;
            }
            int id = e.PointerId < 0 ? MousePointerId : e.PointerId;
            switch (e.Kind)
            {
                case PointerEventKind.Press: SyntheticPointer.Press(e.Position, id); break;
                case PointerEventKind.Move: SyntheticPointer.Move(e.Position, id); break;
                default: SyntheticPointer.Release(e.Position, id); break;
            }
        }
        if (_next >= _replay.Frames.Count) Finished = true;
    }
}
