using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

namespace Doubleroll;

/// <summary>Entry point: parses the command line, prepares the engine and runs a host.</summary>
internal static class Program
{
    private static int Main(string[] args) => BuildCommand().Parse(args).Invoke();

    internal static RootCommand BuildCommand()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed frame time, as fast as possible." };
        var frames = new Option<long?>("--frames") { Description = "Exit after N frames.", HelpName = "N" };
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<long?>() is < 1) r.AddError("--frames must be 1 or more");
        });
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame to FILE, then exit (window host).", HelpName = "FILE" };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Keep save data, preferences, analytics and the log in DIR instead of the data folder.", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "Build the named scene instead of the game: " + string.Join(", ", SceneCatalog.Names) + ".", HelpName = "NAME" };
        scene.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string?>();
            if (name is not null && !SceneCatalog.Names.Contains(name))
                r.AddError($"unknown scene \"{name}\"; known scenes: {string.Join(", ", SceneCatalog.Names)}");
        });
        var log = new Option<FileInfo?>("--log") { Description = "Write the log to FILE (default: doubleroll.log in the data folder).", HelpName = "FILE" };
        var frameTime = new Option<float?>("--frame-time") { Description = "Seconds of game time per frame, whatever the real frame took (headless default 1/60).", HelpName = "SECONDS" };
        frameTime.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<float?>() is { } v && (!(v > 0f) || v > 1f)) r.AddError("--frame-time must be in (0, 1]");
        });

        var audioOut = new Option<FileInfo?>("--audio-out") { Description = "Headless: render the game's sound to a WAV file in step with game time.", HelpName = "FILE" };
        var offline = new Option<bool>("--offline") { Description = "Behave as if there were no internet connection (the no-connection notice, ad retries)." };
        var inputScript = new Option<FileInfo?>("--input-script") { Description = "Feed scripted pointer events from FILE (lines \"SECONDS press|move|release X Y\", X and Y as fractions of the screen from the bottom-left).", HelpName = "FILE" };
        var unattended = new Option<bool>("--unattended") { Description = "Ads and the review close by themselves and no consent dialog waits (demos, tests; always so with --headless)." };
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the autopilot play through the pointer input (a demo in the window; with --headless, a batch run that reports each level)." };
        var levels = new Option<string?>("--levels") { Description = "Start at level A (1-based); with --headless --autopilot, play levels A to B and report them.", HelpName = "A-B" };
        var levelTable = new Option<string?>("--level-table") { Description = "Play the named level table (\"LevelTables/NAME\") instead of the tuning's.", HelpName = "NAME" };
        levels.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && !TryParseLevels(v, out _, out _))
                r.AddError($"--levels \"{v}\": give A or A-B with 1 ≤ A ≤ B");
        });
        var screenshotOn = new Option<string?>("--screenshot-on") { Description = "With --screenshot: take it at a moment of play (" + string.Join(", ", ScreenshotMoment.Names) + "), a few frames after it happens, or at the last frame if it never does.", HelpName = "MOMENT" };
        screenshotOn.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && !ScreenshotMoment.Names.Contains(v))
                r.AddError($"--screenshot-on \"{v}\": give one of {string.Join(", ", ScreenshotMoment.Names)}");
        });
        var lang = new Option<string?>("--lang") { Description = "The in-game words' language: " + string.Join(", ", GameText.Languages) + " (default: the system language; English for any other).", HelpName = "LANG" };
        lang.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && !GameText.Languages.Contains(v))
                r.AddError($"--lang \"{v}\": give one of {string.Join(", ", GameText.Languages)}");
        });
        var simulateVibrator = new Option<bool>("--simulate-vibrator") { Description = "Report a vibrator and show each vibration as a short on-screen pulse." };

        var root = new RootCommand("Doubleroll: steer a numbered ball down a curved road, swallow equal numbers, reach the goal hole of your number.")
        {
            headless, frames, screenshot, dataDir, scene, log, frameTime, audioOut, offline, simulateVibrator, unattended, inputScript,
            autopilot, levels, levelTable, screenshotOn, lang,
        };
        root.Subcommands.Add(AnalyticsCommand.Build());
        root.SetAction(result => Run(new RunOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot)?.FullName,
            DataDir = result.GetValue(dataDir)?.FullName,
            Scene = result.GetValue(scene),
            LogFile = result.GetValue(log)?.FullName,
            FrameTime = result.GetValue(frameTime),
            Offline = result.GetValue(offline),
            AudioOut = result.GetValue(audioOut)?.FullName,
            SimulateVibrator = result.GetValue(simulateVibrator),
            Unattended = result.GetValue(unattended),
            InputScript = result.GetValue(inputScript)?.FullName,
            Autopilot = result.GetValue(autopilot),
            Levels = result.GetValue(levels),
            LevelTable = result.GetValue(levelTable),
            ScreenshotOn = result.GetValue(screenshotOn),
            Language = result.GetValue(lang),
        }));
        return root;
    }

    /// <summary>"A" or "A-B" (1-based levels, A ≤ B); B is null for "A".</summary>
    internal static bool TryParseLevels(string text, out int from, out int? to)
    {
        from = 0;
        to = null;
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2 || !int.TryParse(parts[0], out from) || from < 1) return false;
        if (parts.Length == 1) return true;
        if (!int.TryParse(parts[1], out int b) || b < from) return false;
        to = b;
        return true;
    }

    internal static int Run(RunOptions o)
    {
        Runtime.Reset();
        Log.SetMainThread();
        if (o.DataDir is not null) DataFolder.Set(o.DataDir);
        try
        {
            Log.OpenFile(o.LogFile ?? DataFolder.File("doubleroll.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: data folder {DataFolder.Default()} is not writable: {e.Message}");
            return 2;
        }
        Log.Message($"Doubleroll {AppInfo.Version} starting ({(o.Headless ? "headless" : "window")}), data folder {DataFolder.Path}, content {Resources.Root}");
        if (!Directory.Exists(Resources.Root))
        {
            Log.Error($"content folder {Resources.Root} not found; set DOUBLEROLL_CONTENT or run from the checkout");
            return 2;
        }

        if (o.Offline) AppInfo.InternetOverride = false;
        GameText.Override = o.Language;
        // Headless runs and the autopilot have nobody to click anything, from the hub's start on.
        if (o.Unattended || o.Headless || o.Autopilot) Doubleroll.Sdk.SdkSettings.MakeUnattended();
        if (o.SimulateVibrator) Doubleroll.Sdk.Haptics.DeviceVibrator.Simulated = true;
        SceneCatalog.RegisterAll();
        if (o.InputScript is not null && !InputScript.TryLoad(o.InputScript, out var scriptError))
        {
            Log.Error(scriptError!);
            return 2;
        }
        if (o.Headless && o.Autopilot)
        {
            // The autopilot's batch run: its own frame loop, one report line per level.
            TryParseLevels(o.Levels ?? "1", out int from, out int? to);
            Doubleroll.Sdk.SdkSettings.MakeUnattended();
            AppInfo.AllowBrowser = false;
            try
            {
                // No --levels: the whole table; "--levels A": that level alone.
                int last = o.Levels is null ? 0 : to ?? from;
                return AutopilotRun.Run(Console.Out, from, last, new AutopilotRunOptions { FrameTime = o.FrameTime ?? 1f / 60f, LevelTable = o.LevelTable });
            }
            finally
            {
                AudioDevice.Stop();
                Log.OpenFile(null);
            }
        }
        if (o.Levels is not null && TryParseLevels(o.Levels, out int startLevel, out _)) AutopilotRun.StartAt(startLevel, o.LevelTable);
        else if (o.LevelTable is not null) AutopilotRun.StartAt(0, o.LevelTable);
        if (o.Autopilot)
        {
            // A demo nobody has to touch: ads and the review close by themselves, no consent dialog waits.
            Doubleroll.Sdk.SdkSettings.MakeUnattended();
            Autopilot.Attach();
        }
        var loop = new GameLoop(Runtime.Current);
        try
        {
            if (o.Headless)
            {
                AppInfo.AllowBrowser = false;
                // Nobody watches a headless run: ads and the review close by themselves, no consent dialog waits.
                Doubleroll.Sdk.SdkSettings.MakeUnattended();
                if (o.Screenshot is not null) Log.Warning("--screenshot needs the window host; ignored with --headless");
                AudioDevice.StartOffline(o.AudioOut);
                int code;
                long framesRun = 0;
                try
                {
                    SceneManager.Load(o.Scene ?? SceneCatalog.DefaultScene);
                    var host = new HeadlessHost(new HeadlessHostOptions
                    {
                        MaxFrames = o.Frames,
                        FrameTime = o.FrameTime ?? 1f / 60f,
                        AfterFrame = _ => AudioDevice.AdvanceOffline(GameTime.UnscaledDeltaTime),
                    });
                    code = host.Run(loop);
                    framesRun = host.FramesRun;
                }
                finally
                {
                    AudioDevice.Stop();
                }
                Log.Message($"headless run ended after {framesRun} frames, {loop.FixedStepCount} fixed steps, game time {loop.Clock.Time:F2} s");
                return code;
            }
            return WindowRunner.Run(loop, o);
        }
        finally
        {
            Log.OpenFile(null);
        }
    }
}
