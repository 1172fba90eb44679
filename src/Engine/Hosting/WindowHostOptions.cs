namespace Doubleroll.Engine.Hosting;

/// <summary>Settings of the window host.</summary>
public sealed class WindowHostOptions
{
    /// <summary>Window size in pixels when it opens (portrait by default); the window is resizable.</summary>
    public int Width { get; init; } = 540;
    /// <summary>Window height in pixels when it opens.</summary>
    public int Height { get; init; } = 960;

    /// <summary>The window's title: the product's name (<see cref="AppInfo.ProductName"/>) unless given.</summary>
    public string Title { get; init; } = AppInfo.ProductName;

    /// <summary>Writes a PNG of the last frame here, then exits; null for none. Without <see cref="MaxFrames"/> the last frame is frame <see cref="ScreenshotFrames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Asked once per frame after it is drawn: the screenshot is taken (and the host exits) on the
    /// first frame this returns true, or on the last frame when it never does. Null: the last frame.
    /// </summary>
    public Func<bool>? ScreenshotWhen { get; init; }

    /// <summary>Frames run before a screenshot when no frame count is given.</summary>
    public const int ScreenshotFrames = 10;

    /// <summary>Exits after this many frames; null runs until the window closes.</summary>
    public long? MaxFrames { get; init; }

    /// <summary>
    /// Seconds each frame stands for, instead of the measured frame time (repeatable screenshots);
    /// null measures real time.
    /// </summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Gives each frame's time in seconds, before the frame (a replay plays its recorded frame times); wins over <see cref="FixedFrameTime"/>; null from it: the host's own.</summary>
    public Func<float?>? FrameTimeSource { get; init; }

    /// <summary>How many frames of the game run before the next drawing (a replay played faster); at least 1, 1 when null.</summary>
    public Func<int>? FramesPerDraw { get; init; }

    /// <summary>Smallest size the window may be resized to.</summary>
    public int MinWidth { get; init; } = 180;
    /// <summary>Smallest height the window may be resized to, in pixels.</summary>
    public int MinHeight { get; init; } = 320;

    /// <summary>Top-left position on the desktop to open at; null lets the system choose. Ignored when it lies on no monitor.</summary>
    public int? X { get; init; }
    /// <summary>Top edge to open at, in desktop pixels; used only together with <see cref="X"/>.</summary>
    public int? Y { get; init; }

    /// <summary>Opens fullscreen (borderless, the size of the monitor); F11 or Alt+Enter toggles.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Stores the window's size, position and fullscreen state in the preferences at exit (<see cref="WindowPreferences"/>).</summary>
    public bool RememberPlacement { get; init; } = true;

    /// <summary>Records every frame's work here (the <c>--stats</c> report); null records nothing.</summary>
    public FrameTimeReport? Stats { get; init; }

    /// <summary>Shows the frame-rate view from the first frame (F3 toggles it).</summary>
    public bool ShowFrameRate { get; init; }

    /// <summary>Opens the window hidden (tests that only want a screenshot).</summary>
    public bool Hidden { get; init; }

    /// <summary>Called after each frame's drawing, before it is shown, with the frame count (overlays of tools).</summary>
    public Action<long>? AfterDraw { get; init; }
}
