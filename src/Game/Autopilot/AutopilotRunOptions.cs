/// <summary>Settings of a headless autopilot run (<see cref="AutopilotRun.Run"/>).</summary>
public sealed class AutopilotRunOptions
{
    /// <summary>Builds of one level before it counts as lost: the first try and two retries.</summary>
    public int MaxAttempts { get; init; } = 3;

    /// <summary>Game seconds an attempt may last before it is given up and rebuilt (a stuck ball).</summary>
    public float AttemptTimeLimit { get; init; } = 150f;

    /// <summary>Real seconds each frame stands for.</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    /// <summary>Level table to play instead of the tuning's (null: the tuning's, "210603" by default).</summary>
    public string? LevelTable { get; init; }

    /// <summary>Mixes the game's sound in step with game time (slower; off by default).</summary>
    public bool MixAudio { get; init; }

    /// <summary>How well the autopilot plays (the expert by default).</summary>
    public AutopilotSkillProfile Skill { get; init; } = AutopilotSkillProfile.Expert;

    /// <summary>Seed of the autopilot's randomness (printed with the run; the same seed replays it).</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>A seed for a run that was given none: from the clock, small enough to type back.</summary>
    public static ulong FreshSeed() => (ulong)(Environment.TickCount64 % 1_000_000);

    /// <summary>Called after every frame (tests, benchmarks).</summary>
    public Action<long>? AfterFrame { get; init; }
}
