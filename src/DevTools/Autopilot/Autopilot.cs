using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;

/// <summary>
/// Plays the game through the pointer input, as a player's thumb would: once per frame, after the
/// frame's simulation, it reads what a player sees — the road ahead, the ball's place on it, its
/// number and size, the numbered balls, traps and bars ahead — plans a line across the road
/// (<see cref="AutopilotPlanner"/>) and slides its finger (<see cref="AutopilotFinger"/>) so that
/// the ball follows it. It never moves a ball or applies a force; the drag goes through the input
/// system to the game's input rectangle like any touch. Past the goal line the goal does the rest,
/// and the finger is lifted. <see cref="Attach"/> hooks it into the current run.
/// Main thread only; a frame's step allocates nothing (the level's objects are collected once
/// when a level is built). Its <see cref="Profile"/> sets how well it plays: the expert as described,
/// a novice late, short-sighted and with an unsteady, misjudged hand, hands-off not at all. A
/// novice's randomness is drawn from <see cref="Seed"/>, the level's name and the attempt, so a
/// level plays the same under the same seed wherever a run starts; what it learns from a failed
/// attempt (<see cref="Remembered"/>) is kept until the next level. The finger waits while the game
/// holds a new level for its start beat, as a player does.
/// </summary>
public sealed class Autopilot : IFrameSystem
{
    /// <summary>Seconds of game time between two plans.</summary>
    public const float PlanInterval = 0.1f;

    /// <summary>
    /// The steering feel the finger has learned: sideways speed of the ball, world units per second,
    /// per screen-short-side per second of finger movement.
    /// </summary>
    public const float DefaultSideGain = 12.8f;

    /// <summary>How far ahead (seconds at the ball's speed) the ball aims at the planned line.</summary>
    private const float AimTime = 0.22f;

    private const int RingFrames = 64;

    private readonly AutopilotFinger _finger = new();
    private readonly float[] _seenX = new float[RingFrames];
    private readonly float[] _moved = new float[RingFrames];
    private int _ringAt, _ringFill;
    private readonly float[] _radius = new float[12];
    private TrackObject[] _objects = [];
    private int _staticCount;
    private Numbes?[] _balls = [];
    private int[] _ballHint = [];

    private LevelManager? _level;
    private RoadTrack? _track;
    private AutopilotPlanner? _planner;
    private AutopilotPlanner? _pending;
    private bool _following;
    private string _lastLevelName = "";
    private int _attempt;
    private ulong _rng;
    private float _gainBelief = 1f;
    private float _noise;
    private int _hint = -1;
    private float _sinceReplan;
    private int _plannedNumber;
    private Vector3 _lastPosition;
    private bool _havePosition;
    private float _forwardSpeed;
    private int _errors;
    private Main? _main;
    private float _rolling;
    private float _lastS;
    private bool _deathSeen;
    // Where earlier attempts of this level ended (road distance) and whether the ball fell off there.
    private readonly List<(float S, bool Fell)> _memory = new(16);

    /// <summary>After the game's own frame systems: it steers from the frame's final positions.</summary>
    public int Order => 900;

    /// <summary>Steering feel; see <see cref="DefaultSideGain"/>.</summary>
    public float SideGain { get; set; } = DefaultSideGain;

    /// <summary>How well it plays (the expert by default); read when each plan and step is made.</summary>
    public AutopilotSkillProfile Profile { get; set; } = AutopilotSkillProfile.Expert;

    /// <summary>Seed of the novice's randomness (reaction to it is exact: same seed, same play).</summary>
    public ulong Seed { get; set; }

    /// <summary>Levels the autopilot has started on (each rebuild after a failure counts).</summary>
    public int LevelsSeen { get; private set; }

    /// <summary>Plans made so far.</summary>
    public long Plans { get; private set; }

    /// <summary>Where earlier attempts of the current level ended, road distance from its start (the novice learns from them).</summary>
    public IReadOnlyList<(float S, bool Fell)> Remembered => _memory;

    /// <summary>Hooks the autopilot into the current run (once; later calls return the same one).</summary>
    public static Autopilot Attach() => Runtime.Current.GetOrAddSystem<Autopilot>();

    /// <summary>Lifts the finger and unhooks the autopilot.</summary>
    public static void Detach()
    {
        var a = Runtime.Current.GetSystem<Autopilot>();
        if (a is null) return;
        a._finger.Lift();
        Runtime.Current.Systems.Remove(a);
    }

    /// <summary>Plans (or replans) and moves the finger for the next frame; a fault is logged (the first few) and never ends the game. Main thread.</summary>
    public void EndFrame()
    {
        try
        {
            Step();
        }
        catch (Exception e)
        {
            // A fault here must not stop the game; report the first few only.
            if (_errors++ < 3) Log.Exception(e, "autopilot");
            _finger.Lift();
        }
    }

    private void Step()
    {
        if (_level is null || _level.IsDestroyed || !_level.SceneObject.ActiveInHierarchy)
        {
            _finger.Lift();
            if (!FindLevel()) return;
        }
        var level = _level!;
        var player = level.PlayerObj;
        if (player is not null && player.Dead && !_deathSeen && _havePosition)
        {
            // The attempt ends here: the next ones of this level remember the spot.
            _deathSeen = true;
            if (_memory.Count < _memory.Capacity) _memory.Add((_lastS, player.DeadTimer != float.MaxValue));
        }
        // The start beat: like a player looking at the road, the finger waits for the ball to roll.
        if (Profile.Skill == AutopilotSkill.HandsOff || player is null || player.Dead || player.Cleared || player.BeyondGoalLine || _track is null || _planner is null
            || _main is { Holding: true })
        {
            _finger.Lift();
            return;
        }

        var pos = player.Position;
        float dt = GameTime.DeltaTime;
        if (_havePosition && dt > 0f)
        {
            float along = Vector3.Dot(pos - _lastPosition, level.RoadZAxis) / dt;
            _forwardSpeed += (along - _forwardSpeed) * MathF.Min(1f, dt * 8f);
        }
        _lastPosition = pos;
        _havePosition = true;

        _hint = _track.Project(pos, _hint, out float s, out float x);
        _lastS = s;
        _rolling += dt;
        bool focused = Preparing(s);
        float reaction = Profile.ReactionTime <= 0f ? 0f
            : focused ? MathF.Min(Profile.ReactionTime, Profile.FocusedReactionTime)
            : _rolling < Profile.EarlySeconds ? MathF.Max(Profile.ReactionTime, Profile.EarlyReactionTime)
            : Profile.ReactionTime;
        float sight = focused ? Profile.Sight + Profile.PrepareDistance : Profile.Sight;
        int exponent = Math.Clamp(System.Numerics.BitOperations.Log2((uint)Math.Max(2, player.Number)), 1, 11);
        _radius[exponent] = player.Radius;

        _sinceReplan += dt;
        if (Profile.ReactionTime > 0f && _pending is not null)
        {
            // A plan is acted on one reaction time after the road was seen: it waits in the pending
            // planner, then becomes the one followed while the next is made from what is seen now.
            if (Plans == 0 || _sinceReplan >= reaction)
            {
                if (Plans > 0)
                {
                    (_planner, _pending) = (_pending!, _planner);
                    _following = true;
                }
                int count = CollectBalls(s);
                _pending.Plan(_track, s, x, exponent, _forwardSpeed, _objects.AsSpan(0, count), _radius, sight);
                _sinceReplan = 0f;
                Plans++;
            }
            if (!_following) return;
        }
        else if (_sinceReplan >= PlanInterval || player.Number != _plannedNumber || Plans == 0)
        {
            int count = CollectBalls(s);
            _planner.Plan(_track, s, x, exponent, _forwardSpeed, _objects.AsSpan(0, count), _radius, sight);
            _plannedNumber = player.Number;
            _sinceReplan = 0f;
            Plans++;
        }

        // Aim at the planned line a little ahead; the ball's sideways speed follows the finger at once.
        float speed = MathF.Max(_forwardSpeed, 3f);
        float aim = speed * AimTime;
        float target = _planner!.TargetX(s + aim - _planner.StartS);
        float seenX = Profile.ReactionTime > 0f ? SeenX(x, dt, reaction) : x;
        float side = Math.Clamp((target - seenX) / AimTime, -AutopilotPlanner.MaxSideSpeed, AutopilotPlanner.MaxSideSpeed);
        if (Profile.ReactionTime > 0f) _moved[_ringAt] = side * dt;
        if (Profile.Jitter > 0f && dt > 0f)
        {
            // A wandering error (mean-reverting), not white noise: a hand drifts, it does not buzz.
            float tau = MathF.Max(Profile.JitterTime, 0.02f);
            _noise += -_noise * MathF.Min(1f, dt / tau) + Profile.Jitter * MathF.Sqrt(2f * dt / tau) * NextGaussian();
            side += focused ? _noise * Profile.FocusedJitter : _noise;
        }
        float vmin = MathF.Min(Screen.Width, Screen.Height);
        _finger.Slide(side / (SideGain * _gainBelief) * vmin * dt);
    }

    /// <summary>
    /// Where a player late by the reaction time believes the ball is: where it was then, plus the
    /// way the player's own steering since was meant to move it (a believed gain makes this wrong).
    /// </summary>
    private float SeenX(float x, float dt, float reaction)
    {
        _ringAt = (_ringAt + 1) % RingFrames;
        _seenX[_ringAt] = x;
        _moved[_ringAt] = 0f;
        if (_ringFill < RingFrames) _ringFill++;
        int delay = Math.Clamp((int)MathF.Round(reaction / MathF.Max(dt, 1e-4f)), 1, RingFrames - 1);
        delay = Math.Min(delay, _ringFill - 1);
        int then = (_ringAt - delay + RingFrames) % RingFrames;
        float seen = _seenX[then];
        for (int k = 1; k <= delay; k++) seen += _moved[(then + k - 1 + RingFrames) % RingFrames];
        return seen;
    }

    /// <summary>A learning player is within its preparing distance before (or just past) a spot where an earlier attempt ended.</summary>
    private bool Preparing(float s)
    {
        if (!Profile.Learns) return false;
        foreach (var (at, _) in _memory)
            if (s > at - Profile.PrepareDistance && s < at + 4f) return true;
        return false;
    }

    private float NextUniform()
    {
        // SplitMix64: small, fast, and the same on every machine and runtime.
        ulong z = _rng += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) * (1f / (1 << 24));
    }

    private float NextGaussian()
    {
        float u = MathF.Max(NextUniform(), 1e-7f), v = NextUniform();
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }

    /// <summary>Seeds the randomness of one attempt from the run's seed, the level's name and the attempt.</summary>
    private void SeedAttempt(string levelName)
    {
        bool again = levelName == _lastLevelName;
        _attempt = again ? _attempt + 1 : 0;
        _lastLevelName = levelName;
        if (!again) _memory.Clear();
        ulong h = 14695981039346656037UL; // FNV-1a: a stable hash (string.GetHashCode differs per process)
        foreach (char ch in levelName) h = (h ^ ch) * 1099511628211UL;
        _rng = Seed ^ h ^ ((ulong)_attempt * 0xD1B54A32D192ED03UL);
        _noise = 0f;
        _ringFill = 0;
        float gainError = Profile.GainError;
        // A player who rolled off the road learns the steering's feel: each fall halves the misjudgement.
        if (Profile.Learns)
            foreach (var (_, fell) in _memory)
                if (fell) gainError *= 0.5f;
        _gainBelief = gainError > 0f ? 1f + gainError * (2f * NextUniform() - 1f) : 1f;
    }

    private bool FindLevel()
    {
        _level = null;
        _track = null;
        _planner = null;
        _pending = null;
        var roots = SceneManager.ActiveScene.Roots;
        for (int i = 0; i < roots.Count && _level is null; i++) _level = roots[i].GetComponentInChildren<LevelManager>();
        if (_level is null) return false;
        _main = _level.SceneObject.GetComponentInParent<Main>();
        StartLevel(_level);
        return true;
    }

    /// <summary>Reads the new level once: its road, its traps and bars, its numbered balls.</summary>
    private void StartLevel(LevelManager level)
    {
        LevelsSeen++;
        _hint = -1;
        _havePosition = false;
        _sinceReplan = 0f;
        _plannedNumber = 0;
        Plans = 0;
        _following = false;
        _rolling = 0f;
        _deathSeen = false;
        SeedAttempt(level.SceneObject.Name);
        _forwardSpeed = 8f; // a first guess; the ball's measured speed takes over within a few frames
        for (int e = 0; e < _radius.Length; e++) _radius[e] = 0.5f + 0.1f * Math.Max(0, e - 1);

        var road = level.GetComponentInChildren<RoadGenerator>(true);
        _track = road is null ? null : RoadTrack.FromGenerator(road);
        if (_track is null) return;
        _planner = new AutopilotPlanner(_track.MaxWidth);
        _pending = Profile.ReactionTime > 0f ? new AutopilotPlanner(_track.MaxWidth) : null;

        var statics = new List<TrackObject>();
        foreach (var trap in level.GetComponentsInChildren<Trap>(true))
        {
            var box = trap.GetComponent<BoxCollider>();
            if (box is null || box.IsTrigger) continue; // trap zones lie under the road: staying on it avoids them
            statics.Add(Footprint(trap.Transform, TrackObjectKind.Trap));
        }
        foreach (var bar in level.GetComponentsInChildren<Bar>(true))
        {
            if (bar.Transform.Parent?.SceneObject.GetComponent<TwinBarBridge>() is not null) continue; // a bridge's bars are the way
            statics.Add(Footprint(bar.Transform, TrackObjectKind.Bar));
        }
        var numbers = level.Numbers ?? [];
        _staticCount = statics.Count;
        _objects = new TrackObject[_staticCount + numbers.Length];
        statics.CopyTo(_objects);
        _balls = numbers;
        _ballHint = new int[numbers.Length];
        Array.Fill(_ballHint, -1);
    }

    /// <summary>A box's place on the road: its centre projected, its half size along and across (as drawn, a scaled unit cube).</summary>
    private TrackObject Footprint(Transform t, TrackObjectKind kind)
    {
        // Searched along the whole road, not near the last box's place: a local search from a box
        // far back down the road settles on the wrong stretch and puts this one where it is not.
        _track!.Project(t.Position, -1, out float s, out float x);
        var m = t.LocalToWorld;
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var az = new Vector3(m.M31, m.M32, m.M33);
        // The builder lines boxes up with the road; take the larger extent when one is turned.
        float halfX = ax.Length() / 2f, halfZ = az.Length() / 2f;
        return new TrackObject { Kind = kind, S = s, X = x, HalfAcross = halfX, HalfAlong = halfZ };
    }

    /// <summary>Writes the numbered balls near and ahead of the ball after the static objects; returns the count in use.</summary>
    private int CollectBalls(float s)
    {
        int n = _staticCount;
        for (int i = 0; i < _balls.Length; i++)
        {
            var b = _balls[i];
            if (b is null || b.IsDestroyed || !b.SceneObject.ActiveInHierarchy) continue;
            _ballHint[i] = _track!.Project(b.Position, _ballHint[i], out float bs, out float bx);
            if (bs < s - 4f || bs > s + AutopilotPlanner.Rows * AutopilotPlanner.RowStep + 4f) continue;
            int number = b.Number;
            float r = b.Radius;
            int e = System.Numerics.BitOperations.Log2((uint)Math.Max(2, number));
            if (e is >= 1 and <= 11) _radius[e] = r;
            _objects[n++] = new TrackObject { Kind = TrackObjectKind.Ball, S = bs, X = bx, HalfAlong = r, HalfAcross = r, Number = number };
        }
        return n;
    }
}
