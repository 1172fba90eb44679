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

    /// <summary>The single hub, set once at start-up.</summary>
    public static CoreServices Instance { get; private set; } = null!;

    public SoundSynthesizer SoundSynthesizer => soundSynthesizer!;
    public SaveData SaveData => saveData!;
    public RemoteConfig RemoteConfig => remoteConfig!;
    public SoundManager SoundManager => systemService!.SoundManager!;
    public IVibrator Vibrator => systemService!.Vibrator;
    public SystemService SystemService => systemService!;
    public bool AdPlaying => systemService!.AdPlaying;

    /// <summary>The analytics wrapper, made by the system service at start-up.</summary>
    private FirebaseWrapper Analytics => systemService!.Firebase ?? throw new InvalidOperationException("the system service has not started");

    /// <summary>Unscaled seconds spent in the current level, suspensions taken out.</summary>
    public float LevelFrameTimeSum => levelFrameTimeSum;
    public float LevelTrialTime => levelTrialTime;
    public int LevelFrameCount => levelFrameCount;

    /// <summary>The start-up entry: the host calls it once, before the first scene is loaded.</summary>
    public static void InitBeforeSceneLoad()
    {
        GameTime.TargetFrameRate = 60;
        var template = Template.Load("Prefabs/CoreServices")
            ?? throw new InvalidOperationException("the hub template \"Prefabs/CoreServices\" is missing or invalid");
        var obj = template.Instantiate();
        Instance = obj.GetComponent<CoreServices>()
            ?? throw new InvalidOperationException("\"Prefabs/CoreServices\" has no CoreServices component");
        Instance.Init();
        SceneManager.DontDestroyOnLoad(obj);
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

    public void EnableSoundSynthesizer() => soundSynthesizer!.SceneObject.SetActive(true);

    /// <summary>Stores the player's vibration switch and passes it on.</summary>
    public void SetEnableVibration(bool enable)
    {
        saveData!.SetVibration(enable);
        saveData.Save();
        systemService!.SetEnableVibration(enable);
    }

    public void OnTestGroupAssign() => remoteConfig!.FixTestGroup(systemService!);

    protected override void Update()
    {
        noConnectionWindow?.ManualUpdate();
        if (!AdPlaying) saveData?.UpdatePlayTime();
        float dt = GameTime.UnscaledDeltaTime;
        levelFrameTimeSum += dt;
        levelTrialTime += dt;
        levelFrameCount++;
    }

    /// <summary>The local clock for suspensions (tests replace it).</summary>
    internal Func<DateTime> Now { get; set; } = () => DateTime.Now;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            suspendStart = Now();
            return;
        }
        if (suspendStart == default) return;
        float s = (float)(Now() - suspendStart).TotalSeconds;
        s = Math.Clamp(s, 0f, levelFrameTimeSum);
        levelFrameTimeSum -= s;
        levelTrialTime -= s;
        Log.Message("Suspended: " + JsonRecord.FormatFloat(s));
        suspendStart = default;
    }

    /// <summary>Lets queued saves finish before the process ends, so a win just before quitting is kept.</summary>
    protected override void OnApplicationQuit() => fileWriter?.Flush(TimeSpan.FromSeconds(5));

    /// <summary>Whole milliseconds of total play time, truncated.</summary>
    private int PlayTimeMs => (int)(saveData!.PlayTime * 1000.0);

    private static int Ms(float seconds) => (int)(seconds * 1000f);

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

    /// <summary>Shows the no-connection notice when the network is down; lasts while it is visible.</summary>
    public IEnumerator CoTryShowNoConnectionWindow()
    {
        noConnectionWindow!.TryShow();
        while (noConnectionWindow.visible) yield return null;
    }
}
