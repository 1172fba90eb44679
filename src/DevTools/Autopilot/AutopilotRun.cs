using System.Diagnostics;
using System.Globalization;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Hosting;

/// <summary>
/// The headless autopilot run: starts the game at a level, lets the autopilot play through
/// the levels asked for as fast as the machine allows with the skill asked for, and reports the
/// skill with its seed, one line per level (number, name, result, attempts, ball number reached,
/// stars, game time, the level's par and best, and where each failed attempt ended) and a total with the stars and the simulation speed
/// as a multiple of real time. A level lost <see cref="AutopilotRunOptions.MaxAttempts"/> times is
/// counted as failed and skipped. The caller has prepared the run (a fresh <see cref="Runtime"/>,
/// the data folder, the content folder, unattended ads); this method loads the game scene itself.
/// Main thread only.
/// </summary>
public static class AutopilotRun
{
    /// <summary>
    /// Plays levels <paramref name="fromLevel"/> to <paramref name="toLevel"/> (1-based, as the level
    /// label counts them, both included; a <paramref name="toLevel"/> of 0 or less: to the end of the
    /// level table). Returns 0 when every one was won within the allowed attempts, 1 otherwise,
    /// 2 when the game could not start.
    /// </summary>
    public static int Run(TextWriter output, int fromLevel, int toLevel, AutopilotRunOptions? options = null) =>
        Play(output, fromLevel, toLevel, options ?? new AutopilotRunOptions(), out _);

    /// <summary>As <see cref="Run"/>, and hands back the per-level results.</summary>
    public static int Play(TextWriter output, int fromLevel, int toLevel, AutopilotRunOptions options, out List<AutopilotLevelResult> results)
    {
        // The report is this run's output: the log's messages go to its file, only errors to the console.
        var consoleLevel = Log.ConsoleLevel;
        if (consoleLevel < LogType.Error) Log.ConsoleLevel = LogType.Error;
        // Nobody watches a batch run: what would wait for a player ends the run instead.
        bool unattended = AppInfo.Unattended;
        AppInfo.Unattended = true;
        try
        {
            return PlayQuietly(output, fromLevel, toLevel, options, out results);
        }
        finally
        {
            Log.ConsoleLevel = consoleLevel;
            AppInfo.Unattended = unattended;
        }
    }

    private static int PlayQuietly(TextWriter output, int fromLevel, int toLevel, AutopilotRunOptions options, out List<AutopilotLevelResult> results)
    {
        results = new List<AutopilotLevelResult>();
        if (AudioDevice.Mode == AudioOutputMode.None) AudioDevice.StartOffline(null);
        if (!SceneManager.IsRegistered(GameScene.Name)) GameScene.Register();
        if (!GameScene.InitBeforeSceneLoad())
        {
            output.WriteLine("autopilot: " + (Runtime.Current.StopReason ?? "the game could not start (see the log)"));
            return 2;
        }
        var hub = CoreServices.Instance;
        if (options.LevelTable is not null) hub.RemoteConfig.LevelTableName = options.LevelTable;
        var table = LevelTable.Load(hub.RemoteConfig.LevelTableName, RemoteConfig.DefaultLevelTableName);
        // The report says which table plays when the one asked for cannot (the log has the warning too).
        if (table is not null && options.LevelTable is not null && table.Name != options.LevelTable)
            output.WriteLine($"autopilot: level table \"{options.LevelTable}\" not found or unusable; playing \"{table.Name}\"");
        if (table is null)
        {
            output.WriteLine($"autopilot: stopped: levels could not be loaded: no usable level table (\"LevelTables/{hub.RemoteConfig.LevelTableName}\", fallback \"LevelTables/{RemoteConfig.DefaultLevelTableName}\"); see the log {Log.FilePath ?? "(console only)"}");
            return 2;
        }
        if (toLevel <= 0) toLevel = table.Count;
        if (fromLevel < 1 || toLevel < fromLevel)
        {
            output.WriteLine($"autopilot: levels {fromLevel}-{toLevel}: give 1 ≤ A ≤ B");
            return 2;
        }
        hub.SaveData.level = fromLevel - 1;
        SceneManager.Load(GameScene.Name);
        var main = SceneManager.FindComponent<Main>();
        if (main is null)
        {
            output.WriteLine("autopilot: the game scene has no game controller");
            return 2;
        }
        var pilot = Autopilot.Attach();
        pilot.Profile = options.Skill;
        pilot.Seed = options.Seed;
        output.WriteLine($"autopilot: {options.Skill.Describe()}; seed {options.Seed}");
        var tracker = new Tracker(main, fromLevel - 1, toLevel - 1, table, options, results, output);
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            FrameTime = options.FrameTime,
            AfterFrame = frame =>
            {
                if (options.MixAudio) AudioDevice.AdvanceOffline(GameTime.UnscaledDeltaTime);
                tracker.AfterFrame();
                options.AfterFrame?.Invoke(frame);
            },
        });
        var loop = new GameLoop(Runtime.Current);
        var clock = Stopwatch.StartNew();
        double startTime = Runtime.Current.Clock.Time;
        // A signal (SIGTERM, Ctrl+C) ends the run after the current frame, with its total.
        host.Run(loop, () => tracker.Done || Application.QuitRequested);
        double real = clock.Elapsed.TotalSeconds;
        double game = Runtime.Current.Clock.Time - startTime;
        Autopilot.Detach();

        int won = results.Count(r => r.Won);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"total: {results.Count} levels, {won} won, {results.Count - won} lost; {results.Sum(r => r.Attempts)} attempts, {results.Sum(r => r.Stars)} of {LevelStars.Max * results.Count} stars; game time {game:0.0} s in {real:0.00} s real time ({game / Math.Max(real, 1e-9):0}x real time; {host.FramesRun} frames, {real * 1e6 / Math.Max(1, host.FramesRun):0} µs each)"));
        if (tracker.StopCode is { } stopCode) return stopCode;
        if (tracker.Stalled) return 2;
        return won == results.Count && results.Count == toLevel - fromLevel + 1 ? 0 : 1;
    }

    /// <summary>Watches the game controller frame by frame: builds, wins, failures, time limits.</summary>
    private sealed class Tracker(Main main, int first, int last, LevelTable table, AutopilotRunOptions options, List<AutopilotLevelResult> results, TextWriter output)
    {
        private LevelManager? _built;
        private int _index = -1;
        // The entry the next report line is due for.
        private int _expected = first;
        private int _attempts;
        private float _levelTime;
        private double _attemptStart;
        private bool _cleared;
        private string _name = "";
        private int _number;
        private int _stars;
        private int _par, _best;
        private double _noLevelSince = -1;
        private double _rollStart = -1;
        private bool _deathSeen;
        private readonly List<AutopilotFailure> _failures = new();
        private const float NoLevelLimit = 30f;

        public bool Done { get; private set; }

        /// <summary>Set when the game stopped building levels (no template could be loaded).</summary>
        public bool Stalled { get; private set; }

        /// <summary>The exit code the game asked the run to end with (no playable level, blocked offline), or null.</summary>
        public int? StopCode { get; private set; }

        public void AfterFrame()
        {
            if (Done) return;
            double now = Runtime.Current.Clock.Time;
            if (Runtime.Current.StopExitCode is { } code)
            {
                // The level being played ends here: a won one held by the no-connection notice is reported as blocked.
                if (_index >= 0) Finish(_cleared, _cleared ? "BLOCKED offline" : null);
                output.WriteLine("autopilot: stopped: " + Runtime.Current.StopReason);
                StopCode = code;
                Done = true;
                return;
            }
            var level = main.LevelManager;
            if (level is null || level.IsDestroyed)
            {
                // Between a level's end and the next build the game runs its completion sequence
                // (a few seconds); a game with no level for much longer has nothing left to play.
                if (_noLevelSince < 0) _noLevelSince = now;
                else if (now - _noLevelSince > NoLevelLimit)
                {
                    output.WriteLine($"autopilot: no level has been built for {NoLevelLimit} s of game time; stopping (see the log)");
                    Stalled = true;
                    Done = true;
                }
                return;
            }
            _noLevelSince = -1;
            if (level != _built)
            {
                if (_built is not null && !_cleared) _levelTime += (float)(now - _attemptStart);
                _built = level;
                int index = main.Level;
                if (index == _index && _attempts >= options.MaxAttempts)
                {
                    Skip();
                    return;
                }
                if (index != _index)
                {
                    if (_index >= 0) Finish(_cleared);
                    // Entries the game passed over (a template that cannot be played: the log says why) are lost levels too.
                    while (!Done && _expected < index && _expected <= last) NotPlayable(_expected);
                    if (Done || index > last)
                    {
                        Done = true;
                        return;
                    }
                    _index = index;
                    _attempts = 0;
                    _levelTime = 0f;
                    _name = level.SceneObject.Name;
                    _failures.Clear();
                }
                _attempts++;
                _cleared = false;
                _stars = 0;
                _par = level.Par;
                _best = level.Best;
                _attemptStart = now;
                _rollStart = -1;
                _deathSeen = false;
            }
            if (_built?.PlayerObj is not { } player || _cleared) return;
            _number = player.Number;
            if (_rollStart < 0 && !main.Holding) _rollStart = now;
            if (player.Dead && !_deathSeen)
            {
                // Where along the road the attempt ended, and after how long a roll.
                _deathSeen = true;
                _failures.Add(new AutopilotFailure(main.Feedback?.Progress ?? 0f, (float)(now - Math.Max(_rollStart, _attemptStart)), player.DeadTimer == float.MaxValue));
            }
            if (player.Cleared)
            {
                _cleared = true;
                _stars = _built.StarsFor(player.Number);
                _levelTime += (float)(now - _attemptStart);
                return;
            }
            // A stuck ball: give the attempt up; the rebuild counts as the next attempt.
            if (!player.Dead && now - _attemptStart > options.AttemptTimeLimit) main.LevelReload();
        }

        /// <summary>Counts the level as lost and moves the game on to the next one.</summary>
        private void Skip()
        {
            Finish(false);
            if (Done) return;
            CoreServices.Instance.SaveData.level = _index + 1;
            _index = -1;
            _built = null;
            // Started as the game starts a level (with its level_start), not reloaded.
            main.StartFromSave();
        }

        private void NotPlayable(int index)
        {
            _expected = index + 1;
            var r = new AutopilotLevelResult(index + 1, table.GetName(index), false, 0, 0, 0f);
            results.Add(r);
            output.WriteLine($"{r.Level,4}  {r.Name,-22} LOST  not playable (the game passed over it; see the log)");
            output.Flush();
            if (index >= last) Done = true;
        }

        private void Finish(bool won, string? note = null)
        {
            _expected = _index + 1;
            // The expert plans perfectly: a number above the level's best says the best is set too low.
            if (won && _best > 0 && _number > _best && options.Skill.Skill == AutopilotSkill.Expert) note = note is null ? "ABOVE BEST" : note + " ABOVE BEST";
            var r = new AutopilotLevelResult(_index + 1, _name, won, _attempts, _number, _levelTime,
                won ? _stars : 0, _par, _best) { Failures = _failures.ToArray() };
            results.Add(r);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Level,4}  {r.Name,-22} {(won ? "won" : "LOST"),-5} attempts {r.Attempts}  number {r.Number,4}  stars {r.Stars}  game time {r.GameTime,6:0.0} s  (par {r.Par}, best {r.Best}){(note is null ? "" : "  " + note)}{AutopilotFailure.Describe(r.Failures)}"));
            output.Flush();
            if (_index >= last) Done = true;
        }
    }
}
