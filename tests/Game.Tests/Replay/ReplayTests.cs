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
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("doubleroll-replay-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>The ball's position after every physics step of one level instance, from when <c>from</c> says the attempt runs.</summary>
    private sealed class BallTrace : IFrameSystem
    {
        public Func<LevelManager?>? Attempt;
        public LevelManager? Level;
        public readonly List<Vector3> Positions = new();
        public int Order => 10_000; // after the physics step

        public void FixedStep(float dt)
        {
            var level = Attempt?.Invoke();
            if (level is null || level.IsDestroyed) return;
            Level ??= level;
            if (level != Level || level.PlayerObj is not { } ball) return;
            Positions.Add(ball.Position);
        }
    }

    private (string path, List<Vector3> trace, string report) Record(int level, AutopilotSkill skill, ulong seed)
    {
        using var engine = FreshEngine.Start(FreshEngine.QuickSettings(seed: 3, unattended: true));
        var path = Path.Combine(_dir.FullName, "attempt.replay");
        var recorder = ReplayRecorder.Attach(path);
        var trace = new BallTrace { Attempt = () => recorder.AttemptLevel };
        Runtime.Current.Systems.Add(trace);
        Runtime.Current.Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        var report = new StringWriter();
        AutopilotRun.Play(report, level, level, new AutopilotRunOptions { LevelTable = "210603", Skill = AutopilotSkillProfile.For(skill), Seed = seed, MaxAttempts = 1 }, out _);
        ReplayRecorder.Detach();
        return (path, trace.Positions, report.ToString());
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

        Assert.Equal(recorded.Count, trace.Positions.Count);
        for (int i = 0; i < recorded.Count; i++)
            Assert.True(recorded[i] == trace.Positions[i], $"step {i}: recorded {recorded[i]}, replayed {trace.Positions[i]}");
        Assert.Equal(0, code);
        Assert.Contains("recorded " + replay.Result + ", played " + replay.Result, output.ToString());
    }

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
        var good = Sample(AppInfo.Version, "L01_FirstRoll", ReplayLevel.Hash("L01_FirstRoll"));
        var frame = new ReplayFile.Frame(1f / 60f);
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
        var e = Assert.Throws<ReplayException>(() => ReplayRun.Load(path));
        Assert.Contains(message, e.Message);

        // The good one reads back as written.
        File.WriteAllText(path, good.Write());
        var back = ReplayRun.Load(path);
        Assert.Equal(good.Write(), back.Write());
    }
}
