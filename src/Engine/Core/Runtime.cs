namespace Doubleroll.Engine;

/// <summary>
/// The engine's state for one run: the scenes, the clock, the component steps, the pending
/// destructions, the routines, the tweens and the main-thread dispatcher. The game reaches it
/// through static facades (<see cref="GameTime"/>, <see cref="SceneManager"/>, …).
/// It belongs to the current <see cref="EngineContext"/>; <see cref="Reset"/> starts a fresh run
/// in it (a host's start). Main thread only.
/// </summary>
public sealed class Runtime
{
    /// <summary>The run of the current <see cref="EngineContext"/>.</summary>
    public static Runtime Current => EngineContext.Current.Runtime;

    /// <summary>Throws the current context's run away and starts a new one (a host's start).</summary>
    public static Runtime Reset() => EngineContext.Current.ResetRuntime();

    internal Runtime()
    {
        Clock = new GameClock();
        Steps = new ComponentSteps();
        Destroyer = new Destroyer();
        Routines = new RoutineScheduler();
        Tweens = new TweenScheduler();
        Dispatcher = new MainThreadDispatcher();
        Scenes = new SceneSet();
    }

    /// <summary>The run's frame and fixed-step clock (what <see cref="GameTime"/> reads).</summary>
    public GameClock Clock { get; }
    internal ComponentSteps Steps { get; }
    internal Destroyer Destroyer { get; }
    internal RoutineScheduler Routines { get; }
    internal TweenScheduler Tweens { get; }
    /// <summary>Where other threads post work for the main thread; drained at the start of each frame.</summary>
    public MainThreadDispatcher Dispatcher { get; }
    internal SceneSet Scenes { get; }

    /// <summary>See <see cref="Application.Quit"/>.</summary>
    internal bool QuitRequested { get; set; }

    /// <summary>Fixed steps in which a frame system (the physics world) threw; see <see cref="Application.StepFailures"/>.</summary>
    internal int StepFailures { get; set; }

    /// <summary>See <see cref="Application.Suspend"/>.</summary>
    internal bool SuspendRequested { get; set; }

    /// <summary>The components were last told that the app is paused (by <see cref="GameLoop"/>).</summary>
    internal bool Paused { get; set; }

    /// <summary>
    /// The exit code the game asked the run to end with (<see cref="RequestStop"/>), or null while
    /// it goes on. Hosts check it after every frame and end the run with this code.
    /// </summary>
    public int? StopExitCode { get; private set; }

    /// <summary>Why the game asked the run to end: a sentence for the console and the log.</summary>
    public string? StopReason { get; private set; }

    /// <summary>
    /// Asks the host to end the run after the current frame with <paramref name="exitCode"/>: the game
    /// cannot go on (no playable level) or waits for something nobody will do (an unattended run held
    /// by the no-connection notice). The first request wins. The caller logs the reason as the error it is.
    /// </summary>
    public void RequestStop(int exitCode, string reason)
    {
        if (StopExitCode is not null) return;
        StopExitCode = exitCode;
        StopReason = reason;
        Log.Message($"the run ends after this frame (exit code {exitCode})");
    }

    /// <summary>See <see cref="Transform.HierarchyChanged"/>.</summary>
    internal event Action<Transform>? HierarchyChanged;

    internal void RaiseHierarchyChanged(Transform t) => HierarchyChanged?.Invoke(t);

    /// <summary>Systems hooked into the frame (physics, input, drawing); each runs at its place in the frame order.</summary>
    public List<IFrameSystem> Systems { get; } = new();

    /// <summary>Returns the system of type <typeparamref name="T"/>, or null.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in Systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Returns the system of type <typeparamref name="T"/>, creating and registering it on first use.</summary>
    public T GetOrAddSystem<T>() where T : class, IFrameSystem, new()
    {
        var s = GetSystem<T>();
        if (s is null)
        {
            s = new T();
            Systems.Add(s);
            Systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        }
        return s;
    }

    /// <summary>
    /// This run was thrown away (<see cref="Reset"/> or the end of its context): a loop still
    /// holding it would step objects nobody else sees.
    /// </summary>
    public bool IsDisposed { get; private set; }

    internal void Dispose()
    {
        IsDisposed = true;
        foreach (var s in Systems)
            if (s is IDisposable d) d.Dispose();
        Systems.Clear();
    }
}
