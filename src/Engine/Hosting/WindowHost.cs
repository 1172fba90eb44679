using System.Diagnostics;
using Doubleroll.Engine.Imaging;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.Rendering;
using Raylib_cs;

namespace Doubleroll.Engine.Hosting;

/// <summary>
/// Runs the frame loop in a resizable window through raylib: each frame reads the window's input
/// (through the <see cref="InputSystem"/>), runs <see cref="GameLoop.Frame"/> with the measured
/// frame time, draws the 3D scene into its render target, scales it over the window and draws
/// the UI on top, at <see cref="GameTime.TargetFrameRate"/> (the host waits out the rest of each
/// frame itself, so it can time the frame's work: <see cref="WindowHostOptions.Stats"/>, F3).
/// While the window is minimised the game is paused (<see cref="GameLoop.SetWindowPaused"/>) and
/// no frames run. The first frames are the start-up (<see cref="StartupEnds"/>): a loading card is
/// shown over them, and the report (<see cref="WindowHostOptions.Stats"/>) holds their time apart
/// from the frame times. F11 or Alt+Enter toggles fullscreen. The run ends when the window closes or the
/// game asks to quit (<see cref="Application.Quit"/>); the window's placement is then stored in the
/// preferences. <see cref="Screen"/> follows the window's size and the monitor's dpi.
/// Life cycle, main thread only: constructed →
/// <see cref="Run"/> (opens the window, loops, releases every GPU resource, closes) → done;
/// one run per host.
/// </summary>
public sealed partial class WindowHost
{
    /// <summary>Start-up ends after this many frames at most, even when no fixed step has run (a paused or frozen game).</summary>
    public const int MaxStartupFrames = 5;

    private readonly WindowHostOptions _options;
    private readonly FrameRateOverlay _overlay = new();
    private bool _ran;
    private bool _fullscreen;
    private WindowPlacement _windowed = new(0, 0, null, null, false);

    /// <summary>A host for one run with these options; the window opens in <see cref="Run"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="options"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The size is below 1 × 1, the frame count below 1, or the fixed frame time not a positive number of seconds.</exception>
    public WindowHost(WindowHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width < 1 || options.Height < 1) throw new ArgumentOutOfRangeException(nameof(options), "window size must be at least 1 × 1");
        if (options.MaxFrames is < 1) throw new ArgumentOutOfRangeException(nameof(options), "frame count must be 1 or more");
        if (options.FixedFrameTime is { } f && (!(f > 0f) || !float.IsFinite(f))) throw new ArgumentOutOfRangeException(nameof(options), "fixed frame time must be a positive number of seconds");
        _options = options;
    }

    /// <summary>Frames run by <see cref="Run"/>, start-up frames included.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Frames of the start-up (<see cref="StartupEnds"/>), the first ones of <see cref="FramesRun"/>.</summary>
    public long StartupFrames { get; private set; }

    /// <summary>Seconds from opening the window to the end of the last start-up frame.</summary>
    public double StartupSeconds { get; private set; }

    /// <summary>
    /// Whether the frame just run, the <paramref name="framesRun"/>th, ends the start-up: the first
    /// frames open the game's first scene and level, upload and compile what they draw (software GL
    /// compiles a shader at its first draw), and the first fixed step puts the level into the
    /// physics world, all with code not yet compiled. Start-up ends with the frame that ran the
    /// first fixed step, or after <see cref="MaxStartupFrames"/> frames whatever happened.
    /// </summary>
    internal static bool StartupEnds(long framesRun, long fixedStepsRun) => fixedStepsRun > 0 || framesRun >= MaxStartupFrames;

    /// <summary>Runs until the window closes, <see cref="WindowHostOptions.MaxFrames"/> frames ran or the game asks the run to end (<see cref="Runtime.RequestStop"/>). Returns 0, the game's exit code when it asked to stop, or 1 when the window could not open or the screenshot could not be written.</summary>
    public int Run(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (_ran) throw new InvalidOperationException("a window host runs once");
        _ran = true;

        var times = new FrameTimes(Stopwatch.GetTimestamp());
        if (!OpenWindow()) return 1;
        int exitCode;
        var input = InputSystem.Current;
        var previousPlatform = input.Platform;
        try
        {
            PrepareWindow(input);
            exitCode = RunFrames(loop, times);
            times.Finish(this);
            if (_options.RememberPlacement) WindowPreferences.Store(CurrentPlacement());
            loop.NotifyQuit();
            if (loop.Runtime.StopExitCode is { } stopCode) exitCode = stopCode;
        }
        finally
        {
            input.Platform = previousPlatform;
            MouseButtonEvents.Uninstall();
            ScreenCapture.Reset();
            SceneRenderer.Shutdown();
            Raylib.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Opens the window with its flags; false (logged) when there is no display or no window could be made.</summary>
    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (RenderPipelineSettings.Current.AntiAliasing >= 2) flags |= ConfigFlags.Msaa4xHint;
        if (_options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        // The window library goes on without a GL context when it cannot make one, and crashes.
        if (DisplayProbe.WhyNoWindow() is { } why)
        {
            Log.Error($"cannot open a window: {why}");
            return false;
        }
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("cannot open a window (is a display or Xvfb available?)");
            return false;
        }
        return true;
    }

    /// <summary>The open window's settings, the screen, the input platform and the renderer; then the loading card, at once.</summary>
    private void PrepareWindow(InputSystem input)
    {
        Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        // Escape opens the game's pause menu; only closing the window ends the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host holds the frame rate itself, so that it can time a frame's work apart from the wait.
        Raylib.SetTargetFPS(0);
        if (_options.X is int x && _options.Y is int y && OnAMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        _windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowX(), WindowY(), false);
        if (_options.Fullscreen) SetFullscreen(true);
        UpdateScreen();
        Screen.Dpi = MonitorDpi();
        input.Platform = new WindowPlatformInput();
        if (!MouseButtonEvents.TryInstall()) Log.Message("mouse clicks between frames: read from the button's state only");
        SceneRenderer.Initialize();
        ScreenCapture.IsAvailable = true;
        _overlay.Visible = _options.ShowFrameRate;
        Log.Message($"window {Screen.Width} × {Screen.Height}, {Screen.Dpi:F0} dpi, target {GameTime.TargetFrameRate} fps");
        // Shown at once: the start-up frames behind it take half a second on software GL.
        Raylib.BeginDrawing();
        DrawLoadingCard();
        Raylib.EndDrawing();
    }

    /// <summary>A plain card with a word in raylib's own font (nothing of the game is loaded yet).</summary>
    private static void DrawLoadingCard()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        const string text = "Loading";
        int size = Math.Max(16, h / 30);
        Raylib.DrawRectangle(0, 0, w, h, new Raylib_cs.Color(24, 28, 40, 255));
        Raylib.DrawText(text, (w - Raylib.MeasureText(text, size)) / 2, (h - size) / 2, size, new Raylib_cs.Color(235, 235, 245, 255));
    }

    /// <summary>Keys the window itself answers: F11 and Alt+Enter (fullscreen), F3 (frame-rate view). They come through the input system, so scripted keys work too.</summary>
    private void HandleWindowKeys()
    {
        bool alt = Keyboard.IsDown(Key.LeftAlt) || Keyboard.IsDown(Key.RightAlt);
        if (Keyboard.WasPressed(Key.F11) || (alt && Keyboard.WasPressed(Key.Enter))) SetFullscreen(!_fullscreen);
        if (Keyboard.WasPressed(Key.F3)) _overlay.Visible = !_overlay.Visible;
    }

    /// <summary>Fullscreen is a borderless window the size of the monitor: no change of video mode, and leaving it restores the window as it was.</summary>
    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        if (on) _windowed = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowX(), WindowY(), false);
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = on;
        Log.Message(on ? "fullscreen" : $"windowed {_windowed.Width} × {_windowed.Height}");
    }

    /// <summary>The placement to remember: in fullscreen, the window it came from, so leaving fullscreen next time restores that.</summary>
    private WindowPlacement CurrentPlacement() => _fullscreen
        ? _windowed with { Fullscreen = true }
        : new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), WindowX(), WindowY(), false);

    private static int WindowX() => (int)Raylib.GetWindowPosition().X;
    private static int WindowY() => (int)Raylib.GetWindowPosition().Y;

    /// <summary>A stored position from another monitor set-up could put the window out of sight: use it only when its top-left corner lies on a monitor.</summary>
    private static bool OnAMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (x >= p.X && y >= p.Y && x < p.X + w - 40 && y < p.Y + h - 40) return true;
        }
        return false;
    }

    /// <summary>
    /// The real duration handed to the frame loop: the fixed frame time when one is set, else the
    /// measured one, except for the first frame and the two frames after a resume, which take one
    /// target frame: no frame runs while the window is away, and none may count that time afterwards
    /// either (the host also restarts its own frame clock on coming back).
    /// </summary>
    internal static float FrameDelta(float? fixedFrameTime, long framesRun, long framesSinceResume, float measured, int fps)
    {
        if (fixedFrameTime is { } f) return f;
        if (framesRun == 0 || framesSinceResume < 2) return 1f / Math.Max(1, fps);
        return measured;
    }

    private static void UpdateScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }

    /// <summary>Pixels per inch of the window's monitor, from its size in pixels and millimetres; the default when it reports nothing sensible.</summary>
    private static float MonitorDpi()
    {
        int m = Raylib.GetCurrentMonitor();
        int px = Raylib.GetMonitorWidth(m), mm = Raylib.GetMonitorPhysicalWidth(m);
        if (px <= 0 || mm <= 0) return Screen.DefaultDpi;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 50f and <= 1000f ? dpi : Screen.DefaultDpi;
    }

    /// <summary>Hands the frame just drawn to the code that asked for it (RGBA, top row first).</summary>
    private static unsafe void DeliverCapture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (image.Data == null) return;
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            ScreenCapture.Deliver(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Reads the frame just drawn (before it is shown) and writes it as PNG.</summary>
    private static unsafe bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null)
            {
                Log.Error($"screenshot {path}: cannot read the frame");
                return false;
            }
            int size = 0;
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            byte* png = Raylib.ExportImageToMemory(image, type, &size);
            if (png == null || size <= 0)
            {
                Log.Error($"screenshot {path}: PNG encoding failed");
                return false;
            }
            try
            {
                var full = Path.GetFullPath(path);
                var dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using (var f = new FileStream(full, FileMode.Create, FileAccess.Write))
                    f.Write(new ReadOnlySpan<byte>(png, size));
                Log.Message($"screenshot {full} ({image.Width} × {image.Height})");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"screenshot {path}: {e.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }
}
