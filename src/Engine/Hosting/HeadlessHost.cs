namespace Doubleroll.Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window, with a fixed frame time, as fast as it can: tests,
/// the autopilot, content checks and benchmarks. Synthetic pointer input reaches the game
/// through the same path as in the window host. The run also ends when the game asks to quit
/// (<see cref="Application.Quit"/>). Main thread only.
/// </summary>
public sealed class HeadlessHost
{
    private readonly HeadlessHostOptions _options;

    /// <summary>A host for one or more runs with these options; nothing starts until <see cref="Run"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The frame time is not a positive number of seconds, or the frame count is negative.</exception>
    public HeadlessHost(HeadlessHostOptions options)
    {
        if (!(options.FrameTime > 0f) || !float.IsFinite(options.FrameTime))
            throw new ArgumentOutOfRangeException(nameof(options), "frame time must be a positive number of seconds");
        if (options.MaxFrames is < 0)
            throw new ArgumentOutOfRangeException(nameof(options), "frame count must not be negative");
        _options = options;
    }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// Runs frames until <see cref="HeadlessHostOptions.MaxFrames"/> is reached, <paramref name="stop"/>
    /// says so or the game asks the run to end (<see cref="Runtime.RequestStop"/>), both checked after
    /// every frame. Returns the game's exit code when it asked to stop, else 0.
    /// </summary>
    public int Run(GameLoop loop, Func<bool>? stop = null)
    {
        Screen.Width = _options.Width;
        Screen.Height = _options.Height;
        Screen.Dpi = _options.Dpi;
        // The input system reads synthetic pointers (tests, the autopilot) as the window host reads the mouse.
        _ = Input.InputSystem.Current;
        FramesRun = 0;
        long max = _options.MaxFrames ?? long.MaxValue;
        while (FramesRun < max)
        {
            _options.BeforeFrame?.Invoke(FramesRun);
            loop.Frame(_options.FrameTime);
            FramesRun++;
            _options.AfterFrame?.Invoke(FramesRun);
            if (loop.Runtime.StopExitCode is not null || stop?.Invoke() == true || Application.QuitRequested) break;
        }
        loop.NotifyQuit();
        return loop.Runtime.StopExitCode ?? 0;
    }
}
