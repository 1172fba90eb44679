using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;
using Doubleroll.Engine.Physics;

namespace Doubleroll.Game.Tests.Levels;

/// <summary>
/// Scripted sideways flicks and drags on a real level of the real game, headless at a chosen frame
/// rate, with the ball's centre recorded at every physics step. Every step's path is checked
/// against what stood on the road then: a centre that went through a numbered ball, a trap or a
/// bar; a path that met a ball of its own number that was not swallowed, or a trap that did not
/// hurt it; a centre beyond a kerb's face where the road has kerbs.
/// </summary>
internal static class FlickSweep
{
    /// <summary>Sideways shares of the short side, one per flick, alternating right and left: up to a full width.</summary>
    public static readonly float[] Shares = [0.05f, 0.15f, 0.3f, 0.6f, 1f];

    public sealed class Result
    {
        public int Flicks, Steps;
        public string End = "";
        public int Swallows, Hits, NearBalls, NearTraps, AtKerb;
        public readonly List<string> Faults = new();
        public override string ToString() =>
            $"{Flicks} flicks, {Steps} steps, {End}: {Swallows} swallows, {Hits} trap hits, {NearBalls} balls and {NearTraps} traps met, {AtKerb} steps at a kerb; faults {Faults.Count}";
    }

    // The kerb's inner face from the road's edge (its inset and half its width).
    private const float KerbFace = 0.2795f + 0.26f;

    /// <summary>
    /// Plays level <paramref name="level"/> of <paramref name="table"/> at <paramref name="fps"/>:
    /// flicks of the shares in turn, each spread over <paramref name="spread"/> seconds (0: one
    /// frame), toward what lies ahead, until the ball dies, reaches the goal line or
    /// <paramref name="timeLimit"/> seconds have passed.
    /// </summary>
    public static Result Run(string table, int level, float fps, float spread, float timeLimit = 12f)
    {
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        if (AudioDevice.Mode == AudioOutputMode.None) AudioDevice.StartOffline(null);
        if (!SceneManager.IsRegistered(GameScene.Name)) GameScene.Register();
        GameScene.StartAt(level, table);
        SceneManager.Load(GameScene.Name);
        var main = SceneManager.FindComponent<Main>() ?? throw new InvalidOperationException("the game scene has no game controller");
        var result = new Result();
        Watch? watch = null;
        double start = -1;
        int flick = -1;
        float flickLeft = 0f, flickShare = 0f, lastFlick = -1f;
        int deadFrames = 0;
        bool done = false;
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = 1f / fps,
            AfterFrame = _ =>
            {
                double now = Runtime.Current.Clock.Time;
                if (watch is null)
                {
                    var lm = main.LevelManager;
                    if (lm?.PlayerObj is null) return;
                    watch = new SceneObject("FlickWatch").AddComponent<Watch>();
                    watch.Begin(lm, result);
                    start = now;
                    return;
                }
                float t = (float)(now - start);
                var p = watch.Player;
                // A dead ball is watched for a few more frames: the step it died in is checked then.
                if (p.Dead && deadFrames++ == 0) watch.NoteDeath();
                if (p.Dead && deadFrames < 3) return;
                if (p.Dead || p.Cleared || p.BeyondGoalLine || watch.Stopped || t > timeLimit)
                {
                    result.End = p.Dead ? $"dead at {p.Number} (timer {p.DeadTimer:0.00}) at {p.Position:0.00}" : p.BeyondGoalLine || p.Cleared ? "at the goal" : watch.Stopped ? "level gone" : "time";
                    done = true;
                    return;
                }
                // A flick toward the next numbered ball or trap a little ahead and off to the side, a
                // flick to a kerb when nothing is: every share in turn, one at a time.
                if (flickShare == 0f && t - lastFlick > 0.45f && watch.FlickSide(out float side))
                {
                    flick++;
                    lastFlick = t;
                    flickShare = Shares[flick % Shares.Length] * side;
                    flickLeft = spread;
                    result.Flicks++;
                    if (spread <= 0f) { Drag(main, flickShare); flickShare = 0f; }
                }
                else if (flickShare != 0f && flickLeft > 0f)
                {
                    float dt = 1f / fps;
                    float part = MathF.Min(dt, flickLeft) / spread;
                    Drag(main, flickShare * part);
                    flickLeft -= dt;
                    if (flickLeft <= 1e-6f) flickShare = 0f;
                }
            },
        });
        host.Run(new GameLoop(Runtime.Current), () => done);
        return result;
    }

    private static void Drag(Main main, float share) =>
        main.input.AddDrag(new Vector2(share * MathF.Min(Screen.Width, Screen.Height), 0f));

    /// <summary>Records the ball's centre at every physics step and checks the path of each.</summary>
    private sealed class Watch : Component
    {
        private LevelManager _level = null!;
        private Result _result = null!;
        private RoadTrack? _track;
        private readonly List<(BoxCollider Box, bool Trap)> _boxes = new();
        private Vector3 _last;
        private int _lastNumber;
        private bool _have, _wasDead;
        private int _hint = -1;
        // Pending checks: a ball of its number met (swallow expected) or a trap met (hit expected), with steps left to see it happen.
        private readonly List<(Numbes Ball, int StepsLeft, string Where)> _swallows = new();
        private readonly List<(int StepsLeft, string Where)> _hits = new();

        public PlayerObj Player => _level.PlayerObj!;
        public bool Stopped;

        public void Begin(LevelManager level, Result result)
        {
            _level = level;
            _result = result;
            _track = level.RoadGenerator is { } road ? RoadTrack.FromGenerator(road) : null;
            foreach (var trap in level.GetComponentsInChildren<Trap>(true))
                if (trap.GetComponent<BoxCollider>() is { IsTrigger: false } box) _boxes.Add((box, true));
            foreach (var bar in level.GetComponentsInChildren<Bar>(true))
                if (bar.GetComponent<BoxCollider>() is { } box) _boxes.Add((box, false));
        }

        /// <summary>Which way to flick: toward the nearest numbered ball or trap 1 to 3 units ahead (across it when it is dead ahead); else, every so often, to the far kerb.</summary>
        public bool FlickSide(out float side)
        {
            side = 0f;
            if (_track is null || _level.PlayerObj is not { } p) return false;
            var track = _track;
            _hint = track.Project(p.Position, _hint, out float s0, out float x0);
            float best = float.MaxValue, way = 0f;
            void Consider(Vector3 at)
            {
                track.Project(at, -1, out float s, out float x);
                float ds = s - s0;
                if (ds < 1f || ds > 3f || ds >= best) return;
                best = ds;
                // Toward it; across it, toward the wider side, when it is dead ahead.
                way = MathF.Abs(x - x0) >= 1.2f ? MathF.Sign(x - x0) : x0 > 0f ? -1f : 1f;
            }
            foreach (var n in _level.Numbers)
                if (n.SceneObject.ActiveSelf && !n.IsAbsorbed) Consider(n.Position);
            foreach (var (box, trap) in _boxes)
                if (trap && box.IsActiveAndEnabled) Consider(box.Transform.Position);
            side = way;
            if (side != 0f) return true;
            if (++_idle < 40) return false;
            _idle = 0;
            side = x0 > 0f ? -1f : 1f;
            return true;
        }

        private int _idle;

        /// <summary>The ball died: at 2 by a trap's hit (the level is rebuilt before the next step is watched), which answers the traps met.</summary>
        public void NoteDeath()
        {
            if (_level.PlayerObj is not { } p || p.DeadTimer != float.MaxValue) return;
            _result.Hits++;
            _hits.Clear();
        }

        protected override void FixedUpdate()
        {
            if (_level is null || _level.IsDestroyed || _level.PlayerObj is not { } p || p.IsDestroyed) { Stopped = true; return; }
            var now = p.Position;
            int number = p.Number;
            // The step the ball died in is checked too (a trap hit at 2), none after it.
            if (_have && !p.BeyondGoalLine && !_wasDead) Check(p, _last, now, _lastNumber, number);
            _wasDead = p.Dead;
            _last = now;
            _lastNumber = number;
            _have = true;
        }

        private void Check(PlayerObj p, Vector3 from, Vector3 to, int numberBefore, int numberNow)
        {
            _result.Steps++;
            float r = p.Radius;
            bool hurt = numberNow < numberBefore || p.Dead;
            if (numberNow > numberBefore) _result.Swallows++;
            if (hurt) _result.Hits++;
            string where = $"{_level.SceneObject.Name} at {to:0.00}";

            for (int i = _swallows.Count - 1; i >= 0; i--)
            {
                var s = _swallows[i];
                if (!s.Ball.SceneObject.ActiveSelf || s.Ball.IsAbsorbed || p.Number != s.Ball.Number) { _swallows.RemoveAt(i); continue; }
                if (s.StepsLeft == 0) { _result.Faults.Add($"missed swallow of a {s.Ball.Number}: {s.Where}"); _swallows.RemoveAt(i); continue; }
                _swallows[i] = (s.Ball, s.StepsLeft - 1, s.Where);
            }
            for (int i = _hits.Count - 1; i >= 0; i--)
            {
                var h = _hits[i];
                if (hurt || p.DamageTimer >= 0f) { _hits.RemoveAt(i); continue; }
                if (h.StepsLeft == 0) { _result.Faults.Add($"missed trap hit: {h.Where}"); _hits.RemoveAt(i); continue; }
                _hits[i] = (h.StepsLeft - 1, h.Where);
            }

            foreach (var n in _level.Numbers)
            {
                if (!n.SceneObject.ActiveSelf || n.IsAbsorbed || n.GetComponent<SphereCollider>() is not { Enabled: true }) continue;
                var c = n.Position;
                float d = SegmentDistance(from, to, c);
                float reach = r + n.Radius;
                if (d >= reach - 0.02f) continue;
                _result.NearBalls++;
                if (n.Number == numberBefore && numberBefore < 2048)
                    _swallows.Add((n, 2, where));
                else if (d < 0.5f * reach)
                    _result.Faults.Add($"through a numbered {n.Number} (centre {d:0.00} from its centre): {where}");
            }
            float nearestBar = float.MaxValue;
            foreach (var (box, trap) in _boxes)
            {
                if (!box.IsActiveAndEnabled) continue;
                var t = box.Transform;
                var half = 0.5f * box.Size * t.LossyScale;
                var centre = t.TransformPoint(box.Center);
                var toLocal = Quaternion.Conjugate(t.Rotation);
                var a = Vector3.Transform(from - centre, toLocal);
                var b = Vector3.Transform(to - centre, toLocal);
                float least = float.MaxValue;
                for (int k = 0; k <= 16; k++)
                {
                    var q = Vector3.Lerp(a, b, k / 16f);
                    least = MathF.Min(least, (q - Vector3.Clamp(q, -half, half)).Length());
                    if (least == 0f) break;
                }
                if (least == 0f) _result.Faults.Add($"through a {(trap ? "trap" : "bar")}: {where}");
                if (!trap) nearestBar = MathF.Min(nearestBar, (b - Vector3.Clamp(b, -half, half)).Length());
                if (trap && least < r - 0.02f)
                {
                    _result.NearTraps++;
                    if (!hurt && p.DamageTimer < 0f) _hits.Add((2, where));
                }
            }
            if (_track is not null)
            {
                _hint = _track.Project(to, _hint, out float s, out float x);
                _track.At(s, out float width, out bool gap);
                if (!gap && s > 0f && s < _track.Length)
                {
                    float face = width / 2f - KerbFace;
                    if (MathF.Abs(x) > face - r - 0.05f) _result.AtKerb++;
                    // Beyond the kerb's face, or lifted off the road beside it (climbing it).
                    float lift = 0f;
                    if (_level.RoadGenerator!.GetRoadVectors(out _, out var up, out _, out var centre, out _, out _, to))
                        lift = Vector3.Dot(to - centre, up) - r;
                    if (MathF.Abs(x) > face) _result.Faults.Add($"over a kerb (x {x:0.00}, face {face:0.00}): {where}");
                    // Climbing: rising against the kerb, off the road by more than the drawn kerb is high, clear of any bar.
                    else if (MathF.Abs(x) > face - r - 0.05f && lift > 0.24f && to.Y - from.Y > 0.005f && nearestBar > r + 0.2f)
                        _result.Faults.Add($"climbing a kerb (lifted {lift:0.00}): {where}");
                }
            }
        }

        private static float SegmentDistance(Vector3 a, Vector3 b, Vector3 c)
        {
            var ab = b - a;
            float l = ab.LengthSquared();
            float t = l > 1e-12f ? Math.Clamp(Vector3.Dot(c - a, ab) / l, 0f, 1f) : 0f;
            return Vector3.Distance(a + ab * t, c);
        }
    }
}
