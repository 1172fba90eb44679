using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

namespace Doubleroll;

/// <summary>Entry point: parses the command line, prepares the engine and runs a host.</summary>
internal static class Program
{
    /// <summary>The data folder's name under the user's data directory.</summary>
    internal const string ApplicationName = "doubleroll";

    /// <summary>The name players read (the window's title, the consent dialog).</summary>
    internal const string ProductName = "Doubleroll";

    private static int Main(string[] args)
    {
        // The engine knows no program: it is told what this one is called, where it keeps its data
        // and its content.
        NameTheProgram();
        Resources.Root = ContentLocator.Find();
        try
        {
            return BuildCommand().Parse(args).Invoke();
        }
        finally
        {
            // The whole run is one engine context: ending it finishes the writes still under way
            // (preferences saved on a worker) and closes what holds files.
            EngineContext.Default.Dispose();
        }
    }

    /// <summary>
    /// Gives the engine this program's names: the data folder's, the product's, and the start of
    /// the window's and the sound settings' preference keys. The keys are those of every earlier
    /// version ("Doubleroll.Window.Width", "Doubleroll.Sound.Volume", …), so a player's stored
    /// window place and sound settings stay valid.
    /// </summary>
    internal static void NameTheProgram()
    {
        DataFolder.ApplicationName = ApplicationName;
        AppInfo.ProductName = ProductName;
        // Written out, not made from the product name: renaming the product must not lose them.
        WindowPreferences.KeyPrefix = "Doubleroll.Window.";
        SoundSettings.KeyPrefix = "Doubleroll.Sound.";
    }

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

        var audioOut = new Option<FileInfo?>("--audio-out") { Description = "Record the game's sound to a WAV file: headless, rendered in step with game time; in the window, what goes to the sound device.", HelpName = "FILE" };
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
        var skill = new Option<string?>("--skill") { Description = "With --autopilot: how well it plays: expert (the default), novice (late, unsteady, short-sighted) or hands-off (no input).", HelpName = "hands-off|novice|expert" };
        skill.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && !AutopilotSkillProfile.TryParse(v, out _))
                r.AddError($"--skill \"{v}\": give hands-off, novice or expert");
        });
        var seed = new Option<ulong?>("--seed") { Description = "With --autopilot: seed of the novice's randomness (printed with each run; the same seed replays a run exactly).", HelpName = "N" };
        var window = new Option<string?>("--window") { Description = "Open the window at this size in pixels (e.g. 540x960) instead of the remembered one.", HelpName = "WxH" };
        window.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && !WindowPreferences.TryParseSize(v, out _, out _))
                r.AddError($"--window \"{v}\": give WIDTHxHEIGHT in pixels, each {WindowPreferences.MinSize} to {WindowPreferences.MaxSize}");
        });
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open fullscreen (F11 or Alt+Enter toggles)." };
        var stats = new Option<string?>("--stats")
        {
            Description = "At exit, report the frames drawn and the frame time's mean, p50, p95, p99 and maximum (ms) and the mean fps (window host); with FILE, write them there as JSON.",
            HelpName = "FILE",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var record = new Option<FileInfo?>("--record") { Description = "Record every attempt at a level as a replay: the first to FILE, the next ones beside it (FILE-2, FILE-3, …).", HelpName = "FILE" };
        var replay = new Option<FileInfo?>("--replay") { Description = "Play a recorded attempt back exactly, in the window or with --headless (refused when its level or the game's version changed since).", HelpName = "FILE" };
        var edit = new Option<string?>("--edit") { Description = "Open the level NAME (tools/LevelBuilder/levels/NAME.lvl, or a new one) in the level editor, in the window.", HelpName = "NAME" };
        var simulateVibrator = new Option<bool>("--simulate-vibrator") { Description = "Report a vibrator and show each vibration as a short on-screen pulse." };

        var root = new RootCommand("Doubleroll: steer a numbered ball down a curved road, swallow equal numbers, reach the goal hole of your number.")
        {
            headless, frames, screenshot, dataDir, scene, log, frameTime, audioOut, offline, simulateVibrator, unattended, inputScript,
            autopilot, skill, seed, levels, levelTable, window, fullscreen, stats, screenshotOn, lang, record, replay, edit,
        };
        root.Subcommands.Add(AnalyticsCommand.Build());
        root.SetAction(result => Run(new RunOptions
        {
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot)?.FullName,
            // As typed: an error about the folder names it the way the user wrote it.
            DataDir = result.GetValue(dataDir)?.ToString(),
            Scene = result.GetValue(scene),
            LogFile = result.GetValue(log)?.FullName,
            FrameTime = result.GetValue(frameTime),
            Offline = result.GetValue(offline),
            AudioOut = result.GetValue(audioOut)?.FullName,
            SimulateVibrator = result.GetValue(simulateVibrator),
            Unattended = result.GetValue(unattended),
            InputScript = result.GetValue(inputScript)?.FullName,
            Autopilot = result.GetValue(autopilot),
            Skill = AutopilotSkillProfile.TryParse(result.GetValue(skill), out var s) ? s : AutopilotSkill.Expert,
            Seed = result.GetValue(seed),
            Levels = result.GetValue(levels),
            LevelTable = result.GetValue(levelTable),
            ScreenshotOn = result.GetValue(screenshotOn),
            Language = result.GetValue(lang),
            Window = result.GetValue(window),
            Fullscreen = result.GetValue(fullscreen),
            Stats = result.GetResult(stats) is null ? null : result.GetValue(stats) ?? "",
            Record = result.GetValue(record)?.FullName,
            Replay = result.GetValue(replay)?.FullName,
            Edit = result.GetValue(edit),
        }));
        return root;
    }

    /// <summary>The files of ours in the data folder whose interrupted writes leave temporary files.</summary>
    private static readonly string[] DataFileNames =
        [Preferences.FileName, Nubrak.SaveDataBase.filename, Nubrak.FirebaseWrapper.CacheFileName];

    private static string FullAndGiven(string given)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(given); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"\"{given}\""; }
        return full == given ? $"\"{given}\"" : $"\"{given}\" ({full})";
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
        string dataPath;
        try
        {
            if (o.DataDir is not null) DataFolder.Set(o.DataDir);
            // Made (when missing) before anything logs: the log may live there, and every service does.
            dataPath = DataFolder.Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            var named = o.DataDir is null ? DataFolder.Default() : FullAndGiven(o.DataDir);
            Console.Error.WriteLine($"error: the data folder {named} cannot be used: {e.Message}");
            return 2;
        }
        Log.OpenFile(o.LogFile ?? System.IO.Path.Combine(dataPath, "doubleroll.log"));
        int cleared = DataFiles.ClearStaleTemporaryFiles(dataPath, DataFileNames);
        if (cleared > 0) Log.Message($"removed {cleared} temporary files left by interrupted writes in {dataPath}");
        Log.Message($"Doubleroll {AppInfo.Version} starting ({(o.Headless ? "headless" : "window")}), data folder {DataFolder.Path}, content {Resources.Root}");
        if (!Directory.Exists(Resources.Root))
        {
            Log.Error($"content folder {Resources.Root} not found; set DOUBLEROLL_CONTENT or run from the checkout");
            return 2;
        }

        if (o.Offline) AppInfo.InternetOverride = false;
        GameText.Override = o.Language;
        PauseMenuText.Current = GameText.PauseMenuWords();
        SoundSettings.Load();
        // Headless runs and the autopilot have nobody to click anything, from the hub's start on.
        if (o.Unattended || o.Headless || o.Autopilot) Doubleroll.Sdk.SdkSettings.MakeUnattended();
        if (o.SimulateVibrator) Doubleroll.Sdk.Haptics.DeviceVibrator.Simulated = true;
        SceneCatalog.RegisterAll();
        if (o.InputScript is not null && !InputScript.TryLoad(o.InputScript, out var scriptError))
        {
            Log.Error(scriptError!);
            return 2;
        }
        if (o.Replay is not null) return DevReplay.Run(o);
        if (o.Record is not null) Doubleroll.DevTools.Replay.ReplayRecorder.Attach(o.Record);
        if (o.Headless && o.Autopilot)
        {
            // The autopilot's batch run: its own frame loop, one report line per level.
            TryParseLevels(o.Levels ?? "1", out int from, out int? to);
            Doubleroll.Sdk.SdkSettings.MakeUnattended();
            AppInfo.AllowBrowser = false;
            // Mixing costs time: only when the sound is to be recorded.
            if (o.AudioOut is not null) AudioDevice.StartOffline(o.AudioOut);
            try
            {
                // No --levels: the whole table; "--levels A": that level alone.
                int last = o.Levels is null ? 0 : to ?? from;
                return AutopilotRun.Run(Console.Out, from, last, new AutopilotRunOptions
                {
                    FrameTime = o.FrameTime ?? 1f / 60f,
                    LevelTable = o.LevelTable,
                    MixAudio = o.AudioOut is not null,
                    Skill = AutopilotSkillProfile.For(o.Skill),
                    Seed = o.Seed ?? AutopilotRunOptions.FreshSeed(),
                });
            }
            finally
            {
                Doubleroll.DevTools.Replay.ReplayRecorder.Detach();
                AudioDevice.Stop();
                Log.OpenFile(null);
            }
        }
        if (o.Levels is not null && TryParseLevels(o.Levels, out int startLevel, out _)) GameScene.StartAt(startLevel, o.LevelTable);
        else if (o.LevelTable is not null) GameScene.StartAt(0, o.LevelTable);
        if (o.Autopilot)
        {
            // A demo nobody has to touch: ads and the review close by themselves, no consent dialog waits.
            Doubleroll.Sdk.SdkSettings.MakeUnattended();
            var pilot = Autopilot.Attach();
            pilot.Profile = AutopilotSkillProfile.For(o.Skill);
            pilot.Seed = o.Seed ?? AutopilotRunOptions.FreshSeed();
            Log.Message($"autopilot: {pilot.Profile.Describe()}; seed {pilot.Seed}");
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
                if (o.Stats is not null) Log.Warning("--stats measures the window host's frames; ignored with --headless");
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
            if (o.Edit is not null) return DevEdit.Run(loop, o);
            return WindowRunner.Run(loop, o);
        }
        finally
        {
            Doubleroll.DevTools.Replay.ReplayRecorder.Detach();
            Log.OpenFile(null);
        }
    }
}
