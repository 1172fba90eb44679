using System.Diagnostics;
using System.Globalization;
using Doubleroll.Engine;

namespace Nubrak.HyperCasual;

public sealed partial class SystemService
{
    private DateTime levelStartTime;
    private DateTime suspendStartTime;
    private long levelStartFrame;
    private bool inSuspend;

    private long suspendStartFrame;

    private static readonly DateTime s_clockEpoch = DateTime.UtcNow;
    private static readonly long s_clockStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// A monotonic clock as a date: the start of the process plus the time elapsed since by the
    /// performance counter. A change of the wall clock (a correction, daylight saving) does not
    /// move it, so it cannot stretch a level's time.
    /// </summary>
    internal static DateTime MonotonicNow() => s_clockEpoch + Stopwatch.GetElapsedTime(s_clockStart);

    /// <summary>The clock of level timing, monotonic; tests put a manual clock here.</summary>
    internal Func<DateTime> Now { get; set; } = MonotonicNow;

    /// <summary>Starts timing a level; with <paramref name="sendFirebaseEvent"/> sends the level-start event with the total play time.</summary>
    public void OnLevelStart(bool sendFirebaseEvent)
    {
        levelStartTime = Now();
        levelStartFrame = GameTime.FrameCount;
        if (sendFirebaseEvent)
            firebase?.AddEvent(FirebaseWrapper.EventType.LevelStart, [new FirebaseWrapper.Param("total_play_time", saveData?.totalPlayTime ?? 0.0)]);
    }

    /// <summary>Ends a won level: logs its time, optionally sends the level-end event, adapts the resolution and stores the record (the play time with it).</summary>
    public void OnLevelEnd(bool sendFirebaseEvent)
    {
        EndLevel("LevelEnd: t=", sendFirebaseEvent ? FirebaseWrapper.EventType.LevelEnd : null, null);
        // The review is asked for after play time summed over sessions: it must be stored as it grows,
        // not only when the quality or the vibration setting happens to change.
        Save();
    }

    /// <summary>Ends a failed attempt: logs its time, optionally sends "nb_level_fail", adapts the resolution and stores the record.</summary>
    public void OnLevelFail(bool sendFirebaseEvent)
    {
        EndLevel("LevelFail: t=", sendFirebaseEvent ? FirebaseWrapper.EventType.Custom : null, "nb_level_fail");
        Save();
    }

    private void EndLevel(string prefix, FirebaseWrapper.EventType? send, string? customName)
    {
        double t = (Now() - levelStartTime).TotalSeconds;
        long frames = GameTime.FrameCount - levelStartFrame;
        double avgFrameTime = t * 1000.0 / frames;
        Log.Message(prefix + t.ToString("F3", CultureInfo.InvariantCulture) + " avgFrameTime=" + avgFrameTime.ToString("F2", CultureInfo.InvariantCulture));
        if (send is { } type)
        {
            FirebaseWrapper.Param[] ps =
            [
                new("level_time", t),
                new("avg_frame_time", t / frames),
                new("total_play_time", saveData?.totalPlayTime ?? 0.0),
            ];
            if (type == FirebaseWrapper.EventType.Custom) firebase?.AddEvent(customName!, ps);
            else firebase?.AddEvent(type, ps);
        }
        // A level that ended in the frame it started (or with a clock set back) measured nothing;
        // adapting to its 0 fps would wrongly lower the quality.
        if (frames <= 0 || !(t > 0.0) || !double.IsFinite(avgFrameTime))
        {
            Log.Warning("SystemService: no frame time measured for this level; the resolution is kept");
            return;
        }
        TryChangeResolution((float)avgFrameTime);
    }

    /// <summary>Pause and resume: the time spent suspended and the frames run meanwhile are taken out of the level's; a pause stores the record.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !inSuspend)
        {
            inSuspend = true;
            suspendStartTime = Now();
            suspendStartFrame = GameTime.FrameCount;
            // A suspended app may never come back: keep the play time counted so far.
            Save();
        }
        else if (!paused && inSuspend)
        {
            inSuspend = false;
            levelStartTime += Now() - suspendStartTime;
            // Frames run while suspended (the pause menu draws) took no play time: they are not the level's frames either.
            levelStartFrame += GameTime.FrameCount - suspendStartFrame;
        }
    }

    /// <summary>The app ends: the play time of this session is stored.</summary>
    protected override void OnApplicationQuit() => Save();

    /// <summary>For tests and hosts: the engine's pause notification.</summary>
    internal void NotifyPause(bool paused) => OnApplicationPause(paused);
}
