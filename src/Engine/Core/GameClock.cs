namespace Doubleroll.Engine;

/// <summary>
/// Frame and fixed-step time. The fixed step is <see cref="FixedDeltaTime"/> of game time;
/// the time scale makes game time run faster, so more fixed steps fall into one real second.
/// A frame's real delta is capped at <see cref="MaximumDeltaTime"/>.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scale of game time against real time; 0 pauses the game, never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public float DeltaTime { get; internal set; }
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
    public long FrameCount { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time owed to fixed steps that have not run yet.</summary>
    internal double FixedAccumulator { get; set; }
}
