namespace Doubleroll.Engine;

/// <summary>Static view of the current run's clock, as game code reads it.</summary>
public static class GameTime
{
    private static GameClock C => Runtime.Current.Clock;

    /// <summary>Seconds of game time of this frame, or the fixed delta inside a fixed step.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>Game time since start; inside a fixed step, the fixed step's time.</summary>
    public static float Time => (float)(C.InFixedStep ? C.FixedTime : C.Time);

    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float RealtimeSinceStartup => (float)C.UnscaledTime;
    public static long FrameCount => C.FrameCount;
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
