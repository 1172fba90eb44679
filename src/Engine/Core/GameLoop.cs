namespace Doubleroll.Engine;

/// <summary>
/// One frame of the engine, in this order:
/// 1. main-thread callbacks posted by other threads, then input (systems' <c>BeginFrame</c>);
/// 2. fixed steps while the scaled clock owes them: starts, every component's fixed step,
///    then the systems' <c>FixedStep</c> (physics, which then delivers its contacts);
/// 3. starts, every component's per-frame step, its late step;
/// 4. routines, then tweens;
/// 5. the systems' <c>EndFrame</c>, then the pending destructions.
/// The host draws after <see cref="Frame"/> returns. The real delta of a frame is capped at
/// <see cref="GameClock.MaximumDeltaTime"/>, so a long stall costs at most that many fixed steps
/// and the loop cannot spiral. While the game is suspended (<see cref="Application.Suspend"/>)
/// a frame runs with no time at all: no fixed steps, zero deltas, but input, UI and drawing go on.
/// Main thread only.
/// </summary>
public sealed class GameLoop
{
    private readonly Runtime _rt;

    /// <summary>A loop stepping <paramref name="runtime"/>; the host calls <see cref="Frame"/> once per frame.</summary>
    public GameLoop(Runtime runtime) => _rt = runtime;

    /// <summary>The clock of the runtime this loop steps.</summary>
    public GameClock Clock => _rt.Clock;

    /// <summary>The engine state this loop steps.</summary>
    public Runtime Runtime => _rt;

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    private bool _windowPaused;

    /// <summary>Runs one frame for <paramref name="realDelta"/> real seconds (capped at the clock's maximum; a value that is not finite counts as 0).</summary>
    /// <exception cref="InvalidOperationException">The run this loop steps was thrown away (<see cref="Runtime.Reset"/>).</exception>
    public void Frame(float realDelta)
    {
        if (_rt.IsDisposed)
            throw new InvalidOperationException(
                "this loop steps a run that was thrown away (Runtime.Reset or the end of its engine context): " +
                "objects made since live in the new run and would never be stepped; make a new GameLoop for Runtime.Current");
        SyncPause();
        var clock = _rt.Clock;
        float unscaled = float.IsFinite(realDelta) ? Math.Clamp(realDelta, 0f, clock.MaximumDeltaTime) : 0f;
        clock.RealTime += unscaled;
        if (_rt.SuspendRequested) unscaled = 0f;
        float dt = unscaled * clock.TimeScale;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = unscaled;
        clock.DeltaTime = dt;
        clock.UnscaledTime += unscaled;

        _rt.Dispatcher.RunPending();
        Log.FlushOtherThreads();
        var systems = _rt.Systems;
        for (int i = 0; i < systems.Count; i++) systems[i].BeginFrame();

        // Fixed steps: game time advances first, then the fixed clock catches up in whole steps.
        // What is owed is the lag plus this frame's delta, kept exactly (see GameClock.FixedLag):
        // a frame that ends exactly on a step runs it, one that ends short of it by any amount does not.
        double target = clock.Time + dt;
        float fdt = clock.FixedDeltaTime;
        double owed = clock.FixedLag + dt;
        _rt.Steps.RunPendingStarts();
        while (owed >= fdt)
        {
            clock.InFixedStep = true;
            try
            {
                _rt.Steps.RunPendingStarts();
                _rt.Steps.RunFixedUpdates();
                for (int i = 0; i < systems.Count; i++) FixedStep(systems[i], fdt);
            }
            finally
            {
                clock.InFixedStep = false;
            }
            clock.FixedTime += fdt;
            owed -= fdt;
            FixedStepCount++;
        }
        clock.Time = target;
        clock.FixedLag = owed;

        _rt.Steps.RunPendingStarts();
        _rt.Steps.RunUpdates();
        _rt.Steps.RunLateUpdates();
        _rt.Routines.StepAll(clock);
        _rt.Tweens.StepAll(dt, unscaled);
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
        _rt.Destroyer.EndOfFrame(clock.Time);
    }

    // A system whose step throws (a body the physics world cannot hold) must not end the program:
    // the step is logged, counted for the game to end its level, and the loop goes on. A run of
    // failures is logged once.
    private bool _stepFailing;

    private void FixedStep(IFrameSystem system, float fdt)
    {
        try
        {
            system.FixedStep(fdt);
            _stepFailing = false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _rt.StepFailures++;
            if (!_stepFailing) Log.Exception(e, $"{system.GetType().Name}.FixedStep failed; the level ends as failed");
            _stepFailing = true;
        }
    }

    /// <summary>
    /// The host's window was minimised or lost focus (true), or came back (false): the game
    /// pauses while this or a suspension (<see cref="Application.Suspend"/>) holds, and each change
    /// of the two together is told once through <see cref="NotifyPause"/>.
    /// </summary>
    public void SetWindowPaused(bool paused)
    {
        _windowPaused = paused;
        SyncPause();
    }

    private void SyncPause()
    {
        bool paused = _windowPaused || _rt.SuspendRequested;
        if (paused == _rt.Paused) return;
        _rt.Paused = paused;
        Log.Message(paused ? $"game paused ({(_rt.SuspendRequested ? "suspended" : "window")})" : "game resumed");
        NotifyPause(paused);
    }

    /// <summary>Tells every component that the app was paused (minimised) or resumed.</summary>
    public void NotifyPause(bool paused)
    {
        foreach (var root in SceneManager.AllRoots().ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>(true))
                if (!c.IsDestroyed) c.SafeCall(() => c.InvokeApplicationPause(paused), "OnApplicationPause");
        if (paused) Preferences.Save();
    }

    /// <summary>Tells every component that the app is quitting, then saves the preferences.</summary>
    public void NotifyQuit()
    {
        foreach (var root in SceneManager.AllRoots().ToArray())
            foreach (var c in root.GetComponentsInChildren<Component>(true))
                if (!c.IsDestroyed) c.SafeCall(c.InvokeApplicationQuit, "OnApplicationQuit");
        Preferences.Save();
    }
}
