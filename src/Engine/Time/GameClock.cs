namespace Doubleroll.Engine;

/// <summary>
/// Frame and fixed-step time. The fixed step is <see cref="FixedDeltaTime"/> of game time;
/// the time scale makes game time run faster, so more fixed steps fall into one real second.
/// A frame's real delta is capped at <see cref="MaximumDeltaTime"/>.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    private float _fixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time per fixed step (0.02 by default); finite and above 0, since the loop owes whole steps of it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite or not above 0.</exception>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a finite number of seconds above 0");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Most real seconds one frame may count (1/3 by default); a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scale of game time against real time; 0 pauses the game, never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Seconds of game time of the current frame: the capped real delta times <see cref="TimeScale"/>; 0 while suspended.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, capped at <see cref="MaximumDeltaTime"/>; 0 while suspended.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Game time since start, in seconds (scaled).</summary>
    public double Time { get; internal set; }
    /// <summary>Real time since start, as the host counts it (fixed frames in the headless host).</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>
    /// Seconds of real time over every frame run, suspended ones too (where <see cref="UnscaledTime"/>
    /// stands still): the clock of queued synthetic input, so a scripted key can end a suspension.
    /// </summary>
    public double RealTime { get; internal set; }
    /// <summary>Game time at the start of the current fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>
    /// How far the fixed steps lag game time, seconds (0 ≤ lag &lt; one step between frames): what
    /// the loop owes, kept as a remainder of its own rather than as <see cref="Time"/> −
    /// <see cref="FixedTime"/>, so it stays exact however long the run. It only ever adds a
    /// frame's float delta and takes away the float step, sums of a few seconds at most: a double
    /// holds every such sum exactly (for deltas down to a few nanoseconds).
    /// </summary>
    public double FixedLag { get; internal set; }

    /// <summary>
    /// Sets <see cref="FixedLag"/> between frames, so the next fixed steps fall where another run's
    /// fell (a replay starts its attempt with the recording's lag).
    /// </summary>
    public void AlignFixedSteps(double lag)
    {
        FixedLag = Math.Clamp(lag, 0.0, FixedDeltaTime);
        FixedTime = Time - FixedLag;
    }
    /// <summary>Frames run so far, the current one included.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Frames per second the window host paces itself to (60 by default); the headless host ignores it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while the loop runs fixed steps (component fixed steps and physics).</summary>
    public bool InFixedStep { get; internal set; }
}
