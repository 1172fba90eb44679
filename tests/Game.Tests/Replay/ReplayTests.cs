/*
 * Records autopilot attempts to replay files, plays them back on a newly started engine and
 * compares the ball's position after each physics step. Record attaches a ReplayRecorder and a
 * BallTrace before the autopilot plays; Replay loads one file, checks it against the running game
 * and traces the ball in the same way. Positions are compared for exact equality, with no
 * tolerance, because a tiny difference grows over the steps that follow. The last test alters a
 * small hand-made replay in one way at a time and expects loading to refuse it.
 */
using System.Numerics;
using Doubleroll.DevTools.Replay;
using Doubleroll.Engine;

namespace Doubleroll.Game.Tests.Replay;

/// <summary>
/// A recorded attempt played back on a fresh game puts the ball exactly where it went, step by
/// step; a replay that was cut short, damaged, or made by another version or on another level is
/// refused with a message that says which.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Each case gets its own folder, which matters because Record uses the same file name each
    /// time.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("doubleroll-replay-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>The ball's position after every physics step of each level instance (an attempt), from when <c>Attempt</c> says one runs.</summary>
    private sealed class BallTrace : IFrameSystem
    {
        /// <summary>
        /// Asked at each step for the level being attempted; null means none is running and the
        /// step is left out.
        /// </summary>
        public Func<LevelManager?>? Attempt;
        private LevelManager? _level;
        public readonly List<List<Vector3>> Attempts = new();
        /// <summary>
        /// The first attempt alone, which is enough for a playback since a replay file holds one
        /// attempt. Without any attempt it is an empty list.
        /// </summary>
        public List<Vector3> Positions => Attempts.Count > 0 ? Attempts[0] : new();
        public int Order => 10_000; // after the physics step

        public void FixedStep(float dt)
        {
            var level = Attempt?.Invoke();
            if (level is null || level.IsDestroyed || level.PlayerObj is not { } ball) return;
            // A retry builds the level anew, so a different instance marks the start of the next
            // attempt and opens a new list.
            if (level != _level)
            {
                _level = level;
                Attempts.Add(new List<Vector3>());
            }
            Attempts[^1].Add(ball.Position);
        }
    }

    /// <summary>
    /// If no attempt was traced the list is empty, so the caller's check on the step count can fail
    /// with the report instead of an index error here.
    /// </summary>
    private (string path, List<Vector3> trace, string report) Record(int level, AutopilotSkill skill, ulong seed)
    {
        var (path, traces, report) = Record(level, skill, seed, attempts: 1);
        return (path, traces.Count > 0 ? traces[0] : new(), report);
    }

    /// <summary>
    /// The engine is disposed on return, so the recording game is gone before a playback starts its
    /// own. The default of -1 for holdRightFrom presses no key.
    /// </summary>
    private (string path, List<List<Vector3>> traces, string report) Record(int level, AutopilotSkill skill, ulong seed, int attempts, float attemptTime = 150f, long holdRightFrom = -1)
    {
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        var path = Path.Combine(_dir.FullName, "attempt.replay");
        var recorder = ReplayRecorder.Attach(path);
        // The trace follows the recorder's own idea of when an attempt runs, so both cover the
        // same steps.
        var trace = new BallTrace { Attempt = () => recorder.AttemptLevel };
        Runtime.Current.Systems.Add(trace);
        // Adding puts the trace at the end of the list; sorting by Order settles its place after
        // the physics step.
        Runtime.Current.Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        var report = new StringWriter();
        AutopilotRun.Play(report, level, level, new AutopilotRunOptions { LevelTable = "210603", Skill = AutopilotSkillProfile.For(skill), Seed = seed, MaxAttempts = attempts, AttemptTimeLimit = attemptTime,
            // A steering key pressed at that frame and never let go (held through the retries).
            AfterFrame = f => { if (f == holdRightFrom) Doubleroll.Engine.Input.InputSystem.Current.SetSyntheticKey(Doubleroll.Engine.Input.Key.Right, true); },
        }, out _);
        ReplayRecorder.Detach();
        return (path, trace.Attempts, report.ToString());
    }

    /// <summary>Plays the replay at <paramref name="path"/> on a fresh game: its exit code, report and the ball's position at every step.</summary>
    private static (int code, string output, List<Vector3> trace, bool sameTrail) Replay(string path)
    {
        var replay = ReplayFile.Load(path);
        // The seed differs from the 3 used for recording on purpose: anything that drew on the
        // engine's seed instead of the replay would send the ball elsewhere.
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 11, unattended: true));
        ReplayPlayer.Check(replay, Path.GetFileName(path));
        var trace = new BallTrace();
        ReplayPlayer? player = null;
        // The player does not exist until RunHeadless hands it over through the callback below.
        // The lambda reads the variable at each step, so it yields null until then and until the
        // playback has started.
        trace.Attempt = () => player is { Started: true } ? player.Level : null;
        Runtime.Current.Systems.Add(trace);
        var output = new StringWriter();
        int code = ReplayRun.RunHeadless(output, replay, Path.GetFileName(path), p => player = p);
        return (code, output.ToString(), trace.Positions, player?.SameTrail ?? false);
    }

    private static void AssertSameSteps(List<Vector3> recorded, List<Vector3> replayed, string what)
    {
        // The common part is compared before the lengths, so a failure names the first step that
        // went apart. With 500 steps recorded and 480 replayed, 480 are compared and then the
        // counts fail.
        for (int i = 0; i < Math.Min(recorded.Count, replayed.Count); i++)
            Assert.True(recorded[i] == replayed[i], $"{what}, step {i} of {recorded.Count}: recorded {recorded[i]}, replayed {replayed[i]}");
        Assert.Equal(recorded.Count, replayed.Count);
    }

    [Theory]
    [InlineData(3, AutopilotSkill.Expert, 1UL)] // a trap opener steered round, to the goal
    [InlineData(8, AutopilotSkill.Novice, 5UL)] // late, unsteady steering
    public void A_replay_puts_the_ball_where_it_went_at_every_step(int level, AutopilotSkill skill, ulong seed)
    {
        var (path, recorded, report) = Record(level, skill, seed);
        Assert.True(File.Exists(path), report);
        var replay = ReplayFile.Load(path);
        Assert.Contains(replay.Frames, f => f.Events.Count > 0);
        // Guards against a pass on next to nothing, such as an attempt that ended at once.
        Assert.True(recorded.Count > 100, $"{recorded.Count} steps recorded\n{report}");

        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 11, unattended: true));
        ReplayPlayer.Check(replay, "attempt.replay");
        var trace = new BallTrace();
        ReplayPlayer? player = null;
        trace.Attempt = () => player is { Started: true } ? player.Level : null;
        Runtime.Current.Systems.Add(trace);
        var output = new StringWriter();
        int code = ReplayRun.RunHeadless(output, replay, "attempt.replay", p => player = p);
        Assert.True(player!.SameTrail, output.ToString());

        // The counts come first here, as the loop below indexes both lists by the recorded length.
        Assert.Equal(recorded.Count, trace.Positions.Count);
        for (int i = 0; i < recorded.Count; i++)
            Assert.True(recorded[i] == trace.Positions[i], $"step {i}: recorded {recorded[i]}, replayed {trace.Positions[i]}");
        Assert.Equal(0, code);
        Assert.Contains("recorded " + replay.Result + ", played " + replay.Result, output.ToString());
    }

    /// <summary>
    /// The third value is how many attempts are expected, not the limit: Record is allowed three in
    /// each row, and the level 13 row ends after its second. A limit of 6 makes the autopilot give
    /// up and retry.
    /// </summary>
    [Theory]
    [InlineData(20, 2UL, 3, 150f, -1L)] // two traps hit, won at the third
    [InlineData(13, 1UL, 2, 150f, -1L)]
    [InlineData(8, 5UL, 3, 6f, -1L)] // given up while steering: rebuilt under a held pointer
    [InlineData(8, 5UL, 3, 6f, 200L)] // and a steering key held through both retries
    public void Every_attempt_of_a_session_replays_exactly_on_a_fresh_game(int level, ulong seed, int attempts, float attemptTime, long holdRightFrom)
    {
        var (path, recorded, report) = Record(level, AutopilotSkill.Novice, seed, attempts: 3, attemptTime, holdRightFrom);
        Assert.True(recorded.Count == attempts, $"{recorded.Count} attempts recorded\n{report}");
        // This recorder is not attached to a game; it serves to work out the file name of each
        // attempt, numbered from 1, while the traces count from 0.
        var recorder = new ReplayRecorder { Path = path };
        for (int n = 1; n <= attempts; n++)
        {
            // Each attempt gets a fresh game, so the third must replay without the first two
            // having been played before it.
            var (code, output, replayed, sameTrail) = Replay(recorder.PathOf(n));
            AssertSameSteps(recorded[n - 1], replayed, $"attempt {n}");
            Assert.True(sameTrail, output);
            Assert.Equal(0, code);
        }
    }

    /// <summary>
    /// A replay with a header and no frames, enough for the faults that lie in the header.
    /// </summary>
    private static ReplayFile Sample(string version, string level, string hash) => new()
    {
        GameVersion = version, Level = level, LevelHash = hash, Table = "210603", Index = 0,
        ScreenWidth = 540, ScreenHeight = 960, Tuning = new ReplayTuning(0, 1.6f, 30f, 0f),
    };

    [Theory]
    [InlineData("truncated", "cut short")]
    [InlineData("damaged", "damaged")]
    [InlineData("not a replay", "is not a replay")]
    [InlineData("another version", "recorded by version 0.0.1-old")]
    [InlineData("another level's content", "the level changed since")]
    [InlineData("a level the game lacks", "does not have")]
    public void A_replay_that_would_not_play_the_same_is_refused_with_a_message(string fault, string message)
    {
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        // Needs the running engine: the version and the level's hash are the real ones, so each
        // faulty text below is refused for its own fault.
        var good = Sample(AppInfo.Version, "L01_FirstRoll", ReplayLevel.Hash("L01_FirstRoll"));
        var frame = new ReplayFile.Frame(1f / 60f);
        // The fractional 270.5 gives the "damaged" case a text to find. Changed to 271.5 it is
        // still a well-formed number, so parsing alone would not notice.
        frame.Events.Add(ReplayEvent.Pointer(0, Doubleroll.Engine.Input.PointerEventKind.Press, new Vector2(270.5f, 200.25f)));
        good.Frames.Add(frame);
        good.Frames.Add(new ReplayFile.Frame(1f / 60f));
        string text = fault switch
        {
            "truncated" => good.Write()[..(good.Write().Length * 2 / 3)],
            "damaged" => good.Write().Replace("270.5", "271.5"),
            "not a replay" => "straight 100\n",
            "another version" => Sample("0.0.1-old", "L01_FirstRoll", good.LevelHash).Write(),
            "another level's content" => Sample(AppInfo.Version, "L01_FirstRoll", "0123456789abcdef").Write(),
            _ => Sample(AppInfo.Version, "L99_Nowhere", "0123456789abcdef").Write(),
        };
        var path = Path.Combine(_dir.FullName, "bad.replay");
        File.WriteAllText(path, text);
        // A file that cannot be read and one that does not fit this game both end in a
        // ReplayException; the message tells them apart.
        var e = Assert.Throws<ReplayException>(() => ReplayRun.Load(path));
        Assert.Contains(message, e.Message);

        // The good one reads back as written.
        File.WriteAllText(path, good.Write());
        // Read from the same path by the same call, which shows that the refusal came from the
        // fault and not from the sample itself.
        var back = ReplayRun.Load(path);
        Assert.Equal(good.Write(), back.Write());
    }
}
