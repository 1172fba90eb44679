namespace Doubleroll.Engine;

/// <summary>Static view of the current run's clock, as game code reads it.</summary>
public static class GameTime
{
    private static GameClock C => Runtime.Current.Clock;

    /// <summary>Seconds of game time of this frame, or the fixed delta inside a fixed step.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    /// <summary>Real seconds of this frame (capped), unaffected by the time scale; 0 while suspended.</summary>
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Seconds of game time per fixed step (0.02 by default).</summary>
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }

    /// <summary>Speed of game time against real time: 1 normal, 0 stops fixed steps and scaled deltas; negative or not-a-number values become 0.</summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Game time since start; inside a fixed step, the fixed step's time.</summary>
    public static float Time => (float)(C.InFixedStep ? C.FixedTime : C.Time);

    /// <summary>Real seconds since start as the host counts them (fixed frame times in the headless host); stands still while suspended.</summary>
    public static float UnscaledTime => (float)C.UnscaledTime;

    /// <summary>The same clock as <see cref="UnscaledTime"/>, under the name timers of real time use.</summary>
    public static float RealtimeSinceStartup => (float)C.UnscaledTime;

    /// <summary>Frames run so far, the current one included.</summary>
    public static long FrameCount => C.FrameCount;

    /// <summary>Frames per second the window host paces itself to (60 by default).</summary>
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
