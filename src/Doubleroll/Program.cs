using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;
using Doubleroll.Engine.Rendering;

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
            return ParseAndRun(args, Console.Error);
        }
        finally
        {
            // The whole run is one engine context: ending it finishes the writes still under way
            // (preferences saved on a worker) and closes what holds files.
#pragma warning disable RS0030 // the one place that ends the default context
            EngineContext.Default.Dispose();
#pragma warning restore RS0030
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
        FontLocator.VariablePrefix = FontVariablePrefix;
    }

    /// <summary>DOUBLEROLL_FONT_LATIN and DOUBLEROLL_FONT_CJK name the fonts to use (a file, or "none").</summary>
    internal const string FontVariablePrefix = "DOUBLEROLL_FONT_";

    /// <summary>The smallest frame time <c>--frame-time</c> takes, in seconds.</summary>
    internal const float MinFrameTime = 1e-4f;

    /// <summary>
    /// The option's value; false when its text does not convert (too large, not a number): the
    /// parser reports that one itself, and a validator must not ask for the value then, which throws.
    /// </summary>
    internal static bool TryValue<T>(System.CommandLine.Parsing.OptionResult r, out T? value)
    {
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    private static string? Text(System.CommandLine.Parsing.OptionResult r) => TryValue<string?>(r, out var v) ? v : null;

    /// <summary>
    /// Parses and runs the command line. A command line with errors prints each error on one line
    /// (not the help) and exits with 1.
    /// </summary>
    internal static int ParseAndRun(string[] args, TextWriter errors)
    {
        var parsed = BuildCommand().Parse(args);
        if (parsed.Errors.Count == 0) return parsed.Invoke();
        foreach (var e in parsed.Errors) errors.WriteLine($"error: {Plain(e.Message)} (--help lists the options)");
        return 1;
    }

    // The parser names the type it expected by its runtime name ("System.Nullable`1[System.Int64]").
    private static string Plain(string message) =>
        System.Text.RegularExpressions.Regex.Replace(message, @" as expected type '([^']*)'", m =>
            m.Groups[1].Value switch
            {
                var t when t.Contains("Int") => ": give a whole number in range",
                var t when t.Contains("Single") || t.Contains("Double") => ": give a number",
                _ => "",
            });

    internal static RootCommand BuildCommand()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, with a fixed frame time, as fast as possible." };
        var frames = new Option<long?>("--frames") { Description = "Exit after N frames.", HelpName = "N" };
        frames.Validators.Add(r =>
        {
            if (TryValue<long?>(r, out var n) && n is < 1) r.AddError("--frames must be 1 or more");
        });
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write a PNG of the last frame to FILE, then exit (window host).", HelpName = "FILE" };
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Keep save data, preferences, analytics and the log in DIR instead of the data folder.", HelpName = "DIR" };
        var scene = new Option<string?>("--scene") { Description = "Build the named scene instead of the game: " + string.Join(", ", SceneCatalog.Names) + ".", HelpName = "NAME" };
        scene.Validators.Add(r =>
        {
            var name = Text(r);
            if (name is not null && !SceneCatalog.Names.Contains(name))
                r.AddError($"unknown scene \"{name}\"; known scenes: {string.Join(", ", SceneCatalog.Names)}");
        });
        var log = new Option<FileInfo?>("--log") { Description = "Write the log to FILE (default: doubleroll.log in the data folder).", HelpName = "FILE" };
        var frameTime = new Option<float?>("--frame-time") { Description = "Seconds of game time per frame, whatever the real frame took (headless default 1/60).", HelpName = "SECONDS" };
        frameTime.Validators.Add(r =>
        {
            // A floor: a frame of a few nanoseconds would keep a batch run going for ever.
            if (TryValue<float?>(r, out var v) && v is { } t && (!(t >= MinFrameTime) || t > 1f)) r.AddError($"--frame-time must be {MinFrameTime} to 1 seconds");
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
            if (Text(r) is { } v && !TryParseLevels(v, out _, out _))
                r.AddError($"--levels \"{v}\": give A or A-B with 1 ≤ A ≤ B");
        });
        var screenshotOn = new Option<string?>("--screenshot-on") { Description = "With --screenshot: take it at a moment of play (" + string.Join(", ", ScreenshotMoment.Names) + "), a few frames after it happens, or at the last frame if it never does.", HelpName = "MOMENT" };
        screenshotOn.Validators.Add(r =>
        {
            if (Text(r) is { } v && !ScreenshotMoment.Names.Contains(v))
                r.AddError($"--screenshot-on \"{v}\": give one of {string.Join(", ", ScreenshotMoment.Names)}");
        });
        var lang = new Option<string?>("--lang") { Description = "The in-game words' language: " + string.Join(", ", GameText.Languages) + " (default: the system language; English for any other).", HelpName = "LANG" };
        lang.Validators.Add(r =>
        {
            if (Text(r) is { } v && !GameText.Languages.Contains(v))
                r.AddError($"--lang \"{v}\": give one of {string.Join(", ", GameText.Languages)}");
        });
        var skill = new Option<string?>("--skill") { Description = "With --autopilot: how well it plays: expert (the default), novice (late, unsteady, short-sighted) or hands-off (no input).", HelpName = "hands-off|novice|expert" };
        skill.Validators.Add(r =>
        {
            if (Text(r) is { } v && !AutopilotSkillProfile.TryParse(v, out _))
                r.AddError($"--skill \"{v}\": give hands-off, novice or expert");
        });
        var seed = new Option<ulong?>("--seed") { Description = "With --autopilot: seed of the novice's randomness (printed with each run; the same seed replays a run exactly).", HelpName = "N" };
        var window = new Option<string?>("--window") { Description = "Open the window at this size in pixels (e.g. 540x960) instead of the remembered one.", HelpName = "WxH" };
        window.Validators.Add(r =>
        {
            if (Text(r) is { } v && !WindowPreferences.TryParseSize(v, out _, out _))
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

    /// <summary>
    /// Runs the program in the mode its options choose, after the start every mode shares
    /// (<see cref="ProgramStart"/>): a replay, the autopilot's batch run, the game or a scene
    /// headless, the level editor, or the game or a scene in the window. The analytics report is a
    /// subcommand of its own (<see cref="AnalyticsCommand"/>).
    /// </summary>
    internal static int Run(RunOptions o)
    {
        using var start = ProgramStart.Open(o, out int failed);
        if (start is null) return failed;
        try
        {
            if (o.Replay is not null) return DevReplay.Run(o);
            if (o.Record is not null) Doubleroll.DevTools.Replay.ReplayRecorder.Attach(o.Record);
            if (o.Headless && o.Autopilot) return AutopilotBatchRunner.Run(o);
            var loop = GameStart.Prepare(o);
            if (o.Headless) return HeadlessRunner.Run(loop, o);
            if (o.Edit is not null) return DevEdit.Run(loop, o);
            return WindowRunner.Run(loop, o);
        }
        finally
        {
            Doubleroll.DevTools.Replay.ReplayRecorder.Detach();
            AudioDevice.Stop();
            Log.OpenFile(null);
        }
    }
}
