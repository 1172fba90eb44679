using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

namespace Doubleroll;

/// <summary>
/// Runs the chosen scene in a window, with sound on the audio device: the window opens as the
/// player left it (size, position, fullscreen: <see cref="WindowPreferences"/>) unless the
/// command line says otherwise; with <c>--stats</c> the frame-time report follows at exit.
/// </summary>
internal static class WindowRunner
{
    /// <summary>The level editor's moment for <c>--screenshot-on</c>: its measurement has ended and is shown.</summary>
    public const string EditorMoment = "measured";

    /// <summary>The options only the window reads: its size, fullscreen, the moment of the screenshot.</summary>
    public static OptionGroup Options()
    {
        var window = new Option<string?>("--window") { Description = "Open the window at this size in pixels (e.g. 540x960) instead of the remembered one.", HelpName = "WxH" };
        window.Validators.Add(r =>
        {
            if (OptionGroup.Text(r) is { } v && !WindowPreferences.TryParseSize(v, out _, out _))
                r.AddError($"--window \"{v}\": give WIDTHxHEIGHT in pixels, each {WindowPreferences.MinSize} to {WindowPreferences.MaxSize}");
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open fullscreen (F11 or Alt+Enter toggles)." };
        var screenshotOn = new Option<string?>("--screenshot-on") { Description = "With --screenshot: take it at a moment of play (" + string.Join(", ", ScreenshotMoment.Names) + "; with --edit: " + EditorMoment + "), a few frames after it happens, or at the last frame if it never does.", HelpName = "MOMENT" };
        screenshotOn.Validators.Add(r =>
        {
            if (OptionGroup.Text(r) is { } v && !ScreenshotMoment.Names.Contains(v) && v != EditorMoment)
                r.AddError($"--screenshot-on \"{v}\": give one of {string.Join(", ", ScreenshotMoment.Names)} (or {EditorMoment} with --edit)");
        });
        return new OptionGroup((r, o) => o with
        {
            Window = r.GetValue(window),
            Fullscreen = r.GetValue(fullscreen),
            ScreenshotOn = r.GetValue(screenshotOn),
        }, window, fullscreen, screenshotOn);
    }

    public static int Run(GameLoop loop, RunOptions o)
    {
        if (DisplayProbe.WhyNoWindow() is { } why)
        {
            Log.Error($"cannot open the window ({why}); run under a virtual display: xvfb-run -a dotnet run --project src/Doubleroll, or without a window: --headless --autopilot");
            return 1;
        }
        var defaults = new WindowHostOptions();
        var placement = WindowPreferences.Load(defaults.Width, defaults.Height);
        if (o.Window is not null && WindowPreferences.TryParseSize(o.Window, out int w, out int h))
            placement = placement with { Width = w, Height = h };
        var stats = o.Stats is null ? null : new FrameTimeReport();
        // What the first frames do not reach (a first contact of two kinds of shape, the end of a
        // level, an ad) would be compiled inside the frame that first needs it; started before the
        // sound device and the first scene, so that most of what the start-up frames run is ready.
        CodeWarmup.Start(typeof(global::GameScene).Assembly, typeof(Doubleroll.Sdk.SdkSettings).Assembly);
        AudioDevice.Start(o.AudioOut);
        int code;
        try
        {
            SceneManager.Load(o.Scene ?? SceneCatalog.DefaultScene);
            var host = new WindowHost(new WindowHostOptions
            {
                Width = placement.Width,
                Height = placement.Height,
                X = placement.X,
                Y = placement.Y,
                Fullscreen = o.Fullscreen || placement.Fullscreen,
                ScreenshotPath = o.Screenshot,
                MaxFrames = o.Frames,
                FixedFrameTime = o.FrameTime,
                FrameTimeSource = o.FrameTimeSource,
                FramesPerDraw = o.FramesPerDraw,
                ScreenshotWhen = o.ScreenshotWhen ?? (o.ScreenshotOn is { } moment ? ScreenshotMoment.Create(moment) : null),
                Stats = stats,
            });
            code = host.Run(loop);
        }
        finally
        {
            AudioDevice.Stop();
        }
        if (stats is not null && !WriteStats(stats, o.Stats!) && code == 0) code = 1;
        return code;
    }

    /// <summary>Prints the report; with a path, writes it there as JSON too. False when the file cannot be written.</summary>
    internal static bool WriteStats(FrameTimeReport stats, string path)
    {
        var summary = stats.Summarise();
        Console.Out.Write(FrameTimeReport.FormatText(summary));
        if (path.Length == 0) return true;
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(full, FrameTimeReport.FormatJson(summary, stats.Worst(10)) + "\n");
            Log.Message($"frame-time report {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: --stats {path}: {e.Message}");
            Log.Error($"frame-time report {path}: {e.Message}");
            return false;
        }
    }
}
