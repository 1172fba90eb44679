using System.Collections;
using System.Numerics;
using Doubleroll.Engine;
using Nubrak;
using Nubrak.HyperCasual;

/// <summary>
/// The service hub: made before the first scene from "Prefabs/CoreServices", it owns the save
/// record, the tuning record and the file writer for the whole run, serves the system service,
/// the synthesizer and the no-connection notice, turns level events into analytics events and
/// measures level time. The one way game code reaches the services: <see cref="Instance"/>.
/// Main thread only.
/// </summary>
public sealed class CoreServices : Component
{
    [SerializeField] private SystemService? systemService = null;
    [SerializeField] private NoConnectionWindow? noConnectionWindow = null;
    [SerializeField] private SoundSynthesizer? soundSynthesizer = null;

    private SaveData? saveData;
    private RemoteConfig? remoteConfig;
    private FileWriter? fileWriter;
    private float levelFrameTimeSum;
    private float levelTrialTime;
    private int levelFrameCount;
    private DateTime suspendStart;
    private List<SystemService.AbTestEntry>? abTestEntries;

    /// <summary>The single hub of the current engine context, set once at start-up.</summary>
    public static CoreServices Instance
    {
        get => EngineContext.Current.Get<Holder>().Hub!;
        private set => EngineContext.Current.Get<Holder>().Hub = value;
    }

    // One engine context's hub: a fresh context starts without one.
    private sealed class Holder
    {
        public CoreServices? Hub;
    }

    /// <summary>The note synthesizer of contacts and the rolling melody.</summary>
    public SoundSynthesizer SoundSynthesizer => soundSynthesizer!;
    /// <summary>The player's save record (level reached, play time, switches).</summary>
    public SaveData SaveData => saveData!;
    /// <summary>The tuning record, with the player's test groups applied.</summary>
    public RemoteConfig RemoteConfig => remoteConfig!;
    /// <summary>The music and sound-effect channels.</summary>
    public SoundManager SoundManager => systemService!.SoundManager!;
    /// <summary>The vibrator the game's haptics go through.</summary>
    public IVibrator Vibrator => systemService!.Vibrator;
    /// <summary>The system service: analytics, ads, sound manager and vibrator.</summary>
    public SystemService SystemService => systemService!;
    /// <summary>True while a full-screen ad is on screen (play time does not run).</summary>
    public bool AdPlaying => systemService!.AdPlaying;

    /// <summary>The analytics wrapper, made by the system service at start-up.</summary>
    private FirebaseWrapper Analytics => systemService!.Firebase ?? throw new InvalidOperationException("the system service has not started");

    /// <summary>Unscaled seconds since the current attempt at the level started, suspensions taken out.</summary>
    public float LevelTrialTime => levelTrialTime;

    /// <summary>
    /// The start-up entry: the host calls it once, before the first scene is loaded. When the hub
    /// cannot be made (its template missing, invalid or without a hub), <see cref="Instance"/> stays
    /// null and the game says so in the window and the log instead of stopping with a stack trace;
    /// a run nobody watches ends with exit code 2.
    /// </summary>
    public static void InitBeforeSceneLoad()
    {
        GameTime.TargetFrameRate = 60;
        Instance = null!;
        SceneObject? obj = null;
        try
        {
            var template = Template.Load(HubTemplatePath);
            if (template is null) { StartFailed($"the hub template \"{HubTemplatePath}\" is missing or invalid"); return; }
            obj = template.Instantiate();
            var hub = obj.GetComponent<CoreServices>();
            if (hub is null) { StartFailed($"\"{HubTemplatePath}\" has no CoreServices component"); EngineObject.Destroy(obj); return; }
            Instance = hub;
            hub.Init();
            SceneManager.DontDestroyOnLoad(obj);
        }
        catch (Exception e) when (e is NullReferenceException or InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            // A template whose references are missing fails inside Init: the same as no hub.
            Log.Exception(e, "CoreServices.InitBeforeSceneLoad");
            Instance = null!;
            if (obj is not null) EngineObject.Destroy(obj);
            StartFailed($"the service hub from \"{HubTemplatePath}\" could not start ({e.GetType().Name}: {e.Message})");
        }
    }

    /// <summary>Resource path of the hub's template.</summary>
    public const string HubTemplatePath = "Prefabs/CoreServices";

    private static void StartFailed(string reason)
    {
        var log = Log.FilePath ?? "the console (no log file)";
        Log.Error($"the game could not start: {reason}; see the log {log}");
        ErrorScreen.Show("the game could not start", reason + "\n\nThe log says more:\n" + log);
        if (AppInfo.Unattended) Runtime.Current.RequestStop(2, $"the game could not start: {reason} (log: {log})");
    }

    /// <summary>Builds the services, in the order the rest of the game relies on.</summary>
    public void Init()
    {
        soundSynthesizer!.SceneObject.SetActive(false);
        fileWriter = new FileWriter();
        saveData = SaveData.Load(fileWriter);
        remoteConfig = new RemoteConfig(saveData);
        ServedTuning.Apply(remoteConfig);
        abTestEntries = new List<SystemService.AbTestEntry>();
        systemService!.ManualStart(abTestEntries, OnTestGroupAssign);
        Vibrator.SetEnableVibration(saveData.VibrationEnabled);
        noConnectionWindow!.Init(remoteConfig.DisconnectionTorrelance);
    }

    /// <summary>Switches the synthesizer on (it starts switched off).</summary>
    public void EnableSoundSynthesizer() => soundSynthesizer!.SceneObject.SetActive(true);

    /// <summary>Stores the player's vibration switch and passes it on.</summary>
    public void SetEnableVibration(bool enable)
    {
        saveData!.SetVibration(enable);
        saveData.Save();
        systemService!.SetEnableVibration(enable);
    }

    /// <summary>Copies the player's test groups from the system service into the tuning record once they are assigned.</summary>
    public void OnTestGroupAssign() => remoteConfig!.FixTestGroup(systemService!);

    /// <summary>Runs the no-connection notice, counts play time outside ads and adds the frame to the level's time.</summary>
    protected override void Update()
    {
        noConnectionWindow?.ManualUpdate();
        if (!AdPlaying) saveData?.UpdatePlayTime();
        if (!IsPlaying) return;
        float dt = GameTime.UnscaledDeltaTime;
        levelFrameTimeSum += dt;
        levelTrialTime += dt;
        levelFrameCount++;
    }

    // Level times count play only: a frame while the game is paused (the pause menu, a minimised
    // window), while an overlay holds it (the consent dialog stops game time) or while an ad
    // plays adds neither its time nor itself to the level's figures.
    private bool IsPlaying => !suspended && !Application.Paused && GameTime.TimeScale > 0f && !AdPlaying;

    private bool suspended;

    /// <summary>The clock for suspensions: a monotonic one (tests replace it), so a change of the wall clock is no time away.</summary>
    internal Func<DateTime> Now { get; set; } = Nubrak.HyperCasual.SystemService.MonotonicNow;

    /// <summary>
    /// Suspend and resume: frames run while suspended are not counted (see <see cref="IsPlaying"/>),
    /// and a host that runs none (the window host, minimised) counts none, so nothing is taken out
    /// afterwards; the time away is logged.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        suspended = paused;
        if (paused)
        {
            suspendStart = Now();
            return;
        }
        if (suspendStart == default) return;
        Log.Message("Suspended: " + JsonRecord.FormatFloat((float)(Now() - suspendStart).TotalSeconds));
        suspendStart = default;
    }

    /// <summary>Lets queued saves finish before the process ends, so a win just before quitting is kept.</summary>
    protected override void OnApplicationQuit() => fileWriter?.Flush(TimeSpan.FromSeconds(5));

    /// <summary>Whole milliseconds of total play time, truncated.</summary>
    private int PlayTimeMs => (int)(saveData!.PlayTime * 1000.0);

    private static int Ms(float seconds) => (int)(seconds * 1000f);

    /// <summary>Sends the level-start event (0-based <paramref name="index"/>, the level's name, the play time) and starts the level's clocks.</summary>
    public void OnLevelStart(int index, string levelName)
    {
        int playTime = PlayTimeMs;
        Analytics.AddEvent(FirebaseWrapper.EventType.LevelStart,
        [
            new FirebaseWrapper.Param(FirebaseWrapper.Param.Type.Index, (long)index),
            new FirebaseWrapper.Param(FirebaseWrapper.Param.Type.LevelName, levelName),
            new FirebaseWrapper.Param("play_time", (long)playTime),
        ]);
        Log.Message($"SendEvent: LevelStart {index} playTime={playTime}");
        levelFrameTimeSum = 0f;
        levelTrialTime = 0f;
        levelFrameCount = 0;
        SystemService.OnLevelStart(false);
    }

    /// <summary>Sends the level-failure event: the level, the seconds of the attempt, the player's <paramref name="ballNumber"/> and its <paramref name="position"/> (world units, sent in thousandths).</summary>
    public void OnLevelFail(int index, string levelName, int ballNumber, Vector3 position)
    {
        int playTime = PlayTimeMs;
        int failTime = Ms(levelTrialTime);
        Analytics.AddEvent("nb_level_failure",
        [
            new FirebaseWrapper.Param(FirebaseWrapper.Param.Type.Index, (long)index),
            new FirebaseWrapper.Param(FirebaseWrapper.Param.Type.LevelName, levelName),
            new FirebaseWrapper.Param("level_fail_time", (long)failTime),
            new FirebaseWrapper.Param("ball_number", (long)ballNumber),
            new FirebaseWrapper.Param("play_time", (long)playTime),
            new FirebaseWrapper.Param("ball_x", (long)Milli(position.X)),
            new FirebaseWrapper.Param("ball_y", (long)Milli(position.Y)),
            new FirebaseWrapper.Param("ball_z", (long)Milli(position.Z)),
        ]);
        Log.Message($"SendEvent: LevelFail {index} playTime={playTime} levelFailTime={failTime} ball_number={ballNumber}");
        SystemService.OnLevelFail(false);
    }

    /// <summary>A coordinate in thousandths, rounded half to even.</summary>
    internal static int Milli(float v) => (int)MathF.Round(v * 1000f, MidpointRounding.ToEven);

    /// <summary>Stores the next level as reached and sends the level-end event, with the level's time, its mean frame time and the <paramref name="failure"/> count of failed attempts.</summary>
    public void OnLevelEnd(int index, string levelName, int failure)
    {
        int levelTime = Ms(levelFrameTimeSum);
        saveData!.level = index + 1;
        saveData.Save();
        int playTime = PlayTimeMs;
        int frameTime = levelFrameCount > 0 ? (int)MathF.Round(levelFrameTimeSum * 1000000f / levelFrameCount) : 0;
        Analytics.AddEvent(FirebaseWrapper.EventType.LevelEnd,
        [
            new FirebaseWrapper.Param(FirebaseWrapper.Param.Type.Index, (long)index),
            new FirebaseWrapper.Param(FirebaseWrapper.Param.Type.LevelName, levelName),
            new FirebaseWrapper.Param("level_frame_time", (long)frameTime),
            new FirebaseWrapper.Param("play_time", (long)playTime),
            new FirebaseWrapper.Param("level_time", (long)levelTime),
            new FirebaseWrapper.Param("failure", (long)failure),
        ]);
        Log.Message($"SendEvent: LevelEnd {index} playTime={playTime} levelFrameTime={frameTime} levelTime={levelTime} failure={failure}");
        SystemService.OnLevelEnd(false);
    }

    /// <summary>Stops the music and the synthesizer, then shows an interstitial (or the review) and ends when it has gone.</summary>
    public IEnumerator CoShowInterstitial()
    {
        SoundManager.StopBgm(0.5f);
        SoundSynthesizer.StopAll();
        yield return SystemService.CoShowInterstitial();
    }

    /// <summary>
    /// Shows the no-connection notice when the network is down; lasts while it is visible. A player
    /// waits with the notice until the connection returns. A run nobody watches waits at most
    /// <see cref="UnattendedOfflineWait"/> seconds (real time), then reports the level as blocked
    /// offline and ends the run (exit code 3): nobody will bring the network back for it.
    /// </summary>
    public IEnumerator CoTryShowNoConnectionWindow()
    {
        noConnectionWindow!.TryShow();
        float waited = 0f;
        while (noConnectionWindow.visible)
        {
            if (AppInfo.Unattended && waited >= UnattendedOfflineWait)
            {
                int level = saveData?.level ?? 0;
                var reason = $"level {level} is won and saved, but the no-connection notice waits for a connection that this unattended run will not get; it plays on when the game runs online";
                Log.Error("blocked offline: " + reason);
                Runtime.Current.RequestStop(3, "blocked offline: " + reason);
                yield break;
            }
            waited += GameTime.UnscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>Seconds an unattended run waits for the connection behind the no-connection notice.</summary>
    public const float UnattendedOfflineWait = 5f;
}
