using System.CommandLine;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;

namespace Doubleroll;

/// <summary>
/// The start every mode of the program shares, in order: the data folder (made when missing), its
/// lock (one copy of the game per folder), the log file, the normal quit on SIGTERM and SIGINT, the
/// clean-up of interrupted writes, the content folder, the language, the sound settings, the
/// stand-ins' unattended mode (headless runs and the autopilot have nobody to click anything), the
/// simulated vibrator, the scene catalogue and the input script. Disposing it lets the signals and
/// the lock go.
/// </summary>
internal sealed class ProgramStart : IDisposable
{
    /// <summary>Exit code of a run refused because another copy of the game uses its data folder.</summary>
    internal const int DataFolderInUse = 4;

    /// <summary>The files of ours in the data folder whose interrupted writes leave temporary files.</summary>
    private static readonly string[] DataFileNames =
        [Preferences.FileName, Nubrak.SaveDataBase.filename, Nubrak.FirebaseWrapper.CacheFileName];

    private readonly IDisposable _folderLock;
    private readonly IDisposable _signals;

    /// <summary>The options of the shared start: data folder, log, connection, vibrator, unattended stand-ins, input script, language.</summary>
    public static OptionGroup Options()
    {
        var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = "Keep save data, preferences, analytics and the log in DIR instead of the data folder.", HelpName = "DIR" };
        var log = new Option<FileInfo?>("--log") { Description = "Write the log to FILE (default: doubleroll.log in the data folder).", HelpName = "FILE" };
        var offline = new Option<bool>("--offline") { Description = "Behave as if there were no internet connection (the no-connection notice, ad retries)." };
        var simulateVibrator = new Option<bool>("--simulate-vibrator") { Description = "Report a vibrator and show each vibration as a short on-screen pulse." };
        var unattended = new Option<bool>("--unattended") { Description = "Ads and the review close by themselves and no consent dialog waits (demos, tests; always so with --headless)." };
        var inputScript = new Option<FileInfo?>("--input-script") { Description = "Feed scripted pointer events from FILE (lines \"SECONDS press|move|release X Y\", X and Y as fractions of the screen from the bottom-left).", HelpName = "FILE" };
        var lang = new Option<string?>("--lang") { Description = "The in-game words' language: " + string.Join(", ", GameText.Languages) + " (default: the system language; English for any other).", HelpName = "LANG" };
        lang.Validators.Add(r =>
        {
            if (OptionGroup.Text(r) is { } v && !GameText.Languages.Contains(v))
                r.AddError($"--lang \"{v}\": give one of {string.Join(", ", GameText.Languages)}");
        });
        return new OptionGroup((r, o) => o with
        {
            // As typed: an error about the folder names it the way the user wrote it.
            DataDir = r.GetValue(dataDir)?.ToString(),
            LogFile = r.GetValue(log)?.FullName,
            Offline = r.GetValue(offline),
            SimulateVibrator = r.GetValue(simulateVibrator),
            Unattended = r.GetValue(unattended),
            InputScript = r.GetValue(inputScript)?.FullName,
            Language = r.GetValue(lang),
        }, dataDir, log, offline, simulateVibrator, unattended, inputScript, lang);
    }

    private ProgramStart(IDisposable folderLock, IDisposable signals)
    {
        _folderLock = folderLock;
        _signals = signals;
    }

    /// <summary>
    /// Starts the run for <paramref name="o"/>; null, with the exit code in <paramref name="failed"/>
    /// and the reason written, when it cannot start (the data folder, its lock, the content, the
    /// input script).
    /// </summary>
    public static ProgramStart? Open(RunOptions o, out int failed)
    {
        failed = 2;
        Runtime.Reset();
        Log.SetMainThread();
        // The console gets what a player should act on; the course of the run goes to the log file.
        Log.ConsoleLevel = LogType.Warning;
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
            return null;
        }
        // Taken before the log opens: a second copy must not even append to the first one's log.
        var folderLock = TakeDataFolder(dataPath);
        if (folderLock is null)
        {
            failed = DataFolderInUse;
            return null;
        }
        Log.OpenFile(o.LogFile ?? System.IO.Path.Combine(dataPath, "doubleroll.log"));
        var start = new ProgramStart(folderLock, QuitOnSignals(Runtime.Current));
        if (!start.Prepare(o, dataPath))
        {
            start.Dispose();
            Log.OpenFile(null);
            return null;
        }
        return start;
    }

    private bool Prepare(RunOptions o, string dataPath)
    {
        int cleared = DataFiles.ClearStaleTemporaryFiles(dataPath, DataFileNames);
        if (cleared > 0) Log.Message($"removed {cleared} temporary files left by interrupted writes in {dataPath}");
        Log.Message($"Doubleroll {AppInfo.Version} starting ({(o.Headless ? "headless" : "window")}), data folder {DataFolder.Path}, content {Resources.Root}");
        if (!Directory.Exists(Resources.Root))
        {
            Log.Error($"content folder {Resources.Root} not found; set DOUBLEROLL_CONTENT or run from the checkout");
            return false;
        }

        if (o.Offline) AppInfo.InternetOverride = false;
        GameText.Override = o.Language;
        // The stand-ins' words (the banner, the house ad, the review) follow the game's language.
        Doubleroll.Sdk.Overlay.SdkText.Language = GameText.Language;
        PauseMenuText.Current = GameText.PauseMenuWords();
        SoundSettings.Load();
        // Headless runs, replays and the autopilot have nobody to click anything, from the hub's start on.
        if (o.Unattended || o.Headless || o.Autopilot || o.Replay is not null) Doubleroll.Sdk.SdkSettings.MakeUnattended();
        // Nobody watches a headless run: no browser opens for it.
        if (o.Headless) AppInfo.AllowBrowser = false;
        if (o.SimulateVibrator) Doubleroll.Sdk.Haptics.DeviceVibrator.Simulated = true;
        SceneCatalog.RegisterAll();
        if (o.InputScript is not null && !InputScript.TryLoad(o.InputScript, out var scriptError))
        {
            Log.Error(scriptError!);
            return false;
        }
        return true;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _signals.Dispose();
        _folderLock.Dispose();
    }

    private static string FullAndGiven(string given)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(given); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"\"{given}\""; }
        return full == given ? $"\"{given}\"" : $"\"{given}\" ({full})";
    }

    /// <summary>
    /// SIGTERM (a desktop logout, a service manager) and SIGINT (Ctrl+C) end the run through the
    /// normal quit: the frame that is running ends, then the quit path stores the window's place,
    /// the save and the preferences and prints the frame-time report. A second signal while that
    /// runs ends the process at once, as without this.
    /// </summary>
    private static IDisposable QuitOnSignals(Runtime runtime)
    {
        int received = 0;
        void Handler(System.Runtime.InteropServices.PosixSignalContext context)
        {
            if (Interlocked.Increment(ref received) > 1) return;
            context.Cancel = true;
            // Read by the host between frames, on the main thread.
            runtime.QuitRequested = true;
        }
        var registrations = new List<IDisposable>();
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGINT })
        {
            try { registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, Handler)); }
            catch (PlatformNotSupportedException) { }
        }
        return new SignalRegistrations(registrations);
    }

    private sealed class SignalRegistrations(List<IDisposable> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }

    // The data folder's lock for this run, or null (with the error written) when another copy holds it.
    private static IDisposable? TakeDataFolder(string dataPath)
    {
        DataFolderLock? held;
        try { held = DataFolderLock.TryTake(dataPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder where no lock file can be made (read-only): run unguarded, as before.
            Console.Error.WriteLine($"warning: cannot lock the data folder {dataPath}: {e.Message}");
            return new MemoryStream();
        }
        if (held is null)
            Console.Error.WriteLine($"error: another copy of {Program.ProductName} is running on the data folder {dataPath}; close it, or give this one another --data-dir");
        return held;
    }
}
