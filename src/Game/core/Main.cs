using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Physics;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;
using Nubrak;

/// <summary>
/// The game controller, root of the game scene: builds the current level, steps input, music,
/// late tuning and the camera every frame, hands the fixed step to the level manager, holds a new
/// level still for its start beat, lets a death play out before it rebuilds the level, and starts
/// the level-complete sequence on a win. Main thread only.
/// </summary>
public sealed partial class Main : Component
{
    [SerializeField] private SceneObject? _levelComplete = null;
    [SerializeField] private Text? _levelText = null;
    [SerializeField] private InputHandlerRect? _input = null;
    [SerializeField] private Camera? _mainCamera = null;
    [SerializeField] private ParticleEffect? _goalEffect = null;
    [SerializeField] private float _lookAheadDistance = 100f;
    [SerializeField] private float _cameraTopMargin = 0.1f;
    [SerializeField] private float _cameraBottomMargin = 0.1f;
    [SerializeField] private float _cameraLeftMargin = 0.05f;
    [SerializeField] private float _cameraRightMargin = 0.05f;
    [SerializeField] private VibrationToggle? _vibrationToggle = null;
    [SerializeField] private Button? _nextDebugButton = null;
    [SerializeField] private Button? _prevDebugButton = null;
    [SerializeField] private LevelCompleteAnimation? _levelCompleteAnimation = null;
    [SerializeField] private float _curvatureBlend = 0.25f;
    [SerializeField] private List<SceneObject> _ballMeshObjects = new();

    private LevelTable? _levelTable;
    private bool _cameraControllDisabled = false;
    private bool _toMinor;
    private Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private float _curvature;
    private readonly List<Mesh> _ballMeshes = new();
    private int _level;
    private LevelManager? _levelManager;
    private Routine? _completeRoutine;
    private CameraController? _cameraController;
    private string? _bgmName;
    private int _failureCount;
    private bool _abTestApplied;
    private PlayFeedback? _feedback;
    private Scenery? _scenery;
    private LevelHint? _hint;

    /// <summary>The input rectangle the player steers through.</summary>
    public InputHandlerRect input => _input!;

    /// <summary>The level being played, or null (tests, tools).</summary>
    public LevelManager? LevelManager => _levelManager;
    /// <summary>The 0-based index of the level being played.</summary>
    public int Level => _level;
    /// <summary>Failed attempts at the current level.</summary>
    public int FailureCount => _failureCount;
    /// <summary>True while the level's win sequence runs.</summary>
    public bool Completing => _completeRoutine is not null;
    /// <summary>The camera's easing, or null before start.</summary>
    public CameraController? CameraController => _cameraController;

    /// <summary>The teaching levels' one-time hints, or null (no feedback layer).</summary>
    public LevelHint? Hint => _hint;

    /// <summary>The feedback layer on this object, or null.</summary>
    public PlayFeedback? Feedback => _feedback;

    private static CoreServices Hub => CoreServices.Instance;
    private static RemoteConfig Config => CoreServices.Instance.RemoteConfig;

    /// <inheritdoc/>
    protected override void Start()
    {
        foreach (var obj in _ballMeshObjects)
        {
            var first = obj.Transform.ChildCount > 0 ? obj.Transform.GetChild(0).SceneObject : null;
            var mesh = first?.GetComponent<MeshRenderer>()?.Mesh;
            if (mesh is not null) _ballMeshes.Add(mesh);
        }
        LoadOverrideMaterials();
        EnablePostProcess(false);
        _nextDebugButton?.SceneObject.SetActive(false);
        _prevDebugButton?.SceneObject.SetActive(false);
        Hub.SoundSynthesizer.SetNoteOffset(7);
        _cameraController = new CameraController(_mainCamera!, _mainCamera!.Transform, true);
        _feedback = GetComponent<PlayFeedback>();
        _scenery = GetComponent<Scenery>();
        if (_feedback?.Canvas is { } canvas) _hint = new LevelHint(canvas);
        _vibrationToggle?.ManualStart(Hub.SaveData.VibrationEnabled, on => Hub.SetEnableVibration(on));
        _goalEffect?.SceneObject.SetActive(false);
        _levelComplete?.SetActive(false);
        _levelCompleteAnimation?.SceneObject.SetActive(false);
        _vibrationToggle?.SceneObject.SetActive(false);
        if (!TryApplyAbTest()) ApplyRemoteConfig();
        PlayerObj.PreloadSounds();
        StartLevel();
    }

    private void StartLevel()
    {
        _failureCount = 0;
        Reset();
        // Reported from here and not from Reset, so retries of the same level are not announced as
        // new starts.
        if (_levelManager is not null) Hub.OnLevelStart(_level, _levelManager.SceneObject.Name);
    }

    /// <summary>Rebuilds the current level from the save record.</summary>
    public void Reset()
    {
        Hub.SoundSynthesizer.SetTonality(60, _toMinor);
        _level = Hub.SaveData.level;
        InstantiateLevel();
    }

    /// <summary>Starts the level the save record names, as after a win: failures counted afresh, the level's start reported.</summary>
    public void StartFromSave() => StartLevel();

    /// <summary>The same as <see cref="Reset"/>, for a UI control.</summary>
    public void LevelReload() => Reset();

    // The loop's count of failed fixed steps at the last look: a new failure ends the level as failed.
    private int _stepFailuresSeen;

    // The attempt ended because a fixed step failed: the level is rebuilt at once, without the death
    // beat (the world that cannot step would fail again at every step of it).
    private bool _endedByStepFailure;

    /// <inheritdoc/>
    protected override void Update()
    {
        TryApplyAbTest();
        TryPlayBgm();
        float dt = GameTime.DeltaTime;
        _input?.ManualUpdate(dt);
        if (_levelManager is null) return;
        StepFeedback(dt);
        var p = _levelManager.PlayerObj;
        if (p is null) return;
        if (Application.StepFailures != _stepFailuresSeen)
        {
            _stepFailuresSeen = Application.StepFailures;
            if (!p.Cleared) _endedByStepFailure = true;
            p.FailNow();
        }
        if (p.Cleared && _completeRoutine is null)
        {
            _toMinor = false;
            CompleteLevel();
            return;
        }
        if (_holding)
        {
            // The world stands: nothing made before the ball rolls waits to steer it.
            _input?.DropPendingDrag();
            StepHold();
            UpdateCamera(p, dt);
            return;
        }
        if (!p.Dead)
        {
            UpdateCamera(p, dt);
            return;
        }
        // The camera holds while the death plays out.
        if (!_endedByStepFailure && !StepDeath(p)) return;
        if (Config.SeVersion == 18) _toMinor = true;
        _failureCount++;
        Reset();
        // The failed ball belongs to the level just destroyed: it stays readable until the end of this frame.
        Hub.OnLevelFail(_level, _levelManager?.SceneObject.Name ?? "", p.Number, p.Position);
    }

    /// <inheritdoc/>
    protected override void FixedUpdate()
    {
        if (_levelManager is not null && _input is not null) _levelManager.ManualFixedUpdate(GameTime.FixedDeltaTime, _input);
    }

    /// <summary>The feedback layer and the scenery follow the level; they only read it.</summary>
    private void StepFeedback(float dt)
    {
        _feedback?.ManualUpdate(_levelManager, dt);
        _scenery?.ManualUpdate(_levelManager, _feedback?.RoadProgress);
        _hint?.ManualUpdate(_levelManager, _level);
    }

    /// <summary>
    /// Returns true on one call only, the first that finds a group assigned; later calls just
    /// refresh the music name. If the group arrives after Start, the settings are therefore applied
    /// a second time, from Update.
    /// </summary>
    private bool TryApplyAbTest()
    {
        var save = Hub.SaveData;
        if (!save.TestGroupAssigned) return false;
        _bgmName = Config.BgmName;
        if (_abTestApplied) return false;
        _abTestApplied = true;
        ApplyRemoteConfig();
        return true;
    }

    private void ApplyRemoteConfig()
    {
        var config = Config;
        // Skipped during Start, when no level exists yet; a late call from Update retunes the
        // level in play.
        _levelManager?.ApplyMassSettings(config.MassSettingVersion);
        // Any other version leaves gravity as it was.
        if (config.MassSettingVersion == 14) Physics.Gravity = new Vector3(0f, -39.81f, 0f);
        else if (config.MassSettingVersion == 12) Physics.Gravity = new Vector3(0f, -39.91f, 0f);
        // A threshold, whereas the minor switch in Update needs exactly 18: version 20 enables the
        // synthesizer but never turns the key minor.
        if (config.SeVersion >= 18) Hub.EnableSoundSynthesizer();
        _levelTable = LevelTable.Load(config.LevelTableName, "orig");
        var save = Hub.SaveData;
        Log.Message($"VibratorUI : {B(save.TestGroupAssigned)} {B(Hub.Vibrator.HasVibrator)} {B(config.VibrationUiEnabled)} {save.TestGroupCount}");
        if (save.TestGroupAssigned && _vibrationToggle is not null)
            _vibrationToggle.SceneObject.SetActive(Hub.Vibrator.HasVibrator && config.VibrationUiEnabled);
    }

    private static string B(bool b) => b ? "True" : "False";

    /// <summary>Starts the background music when it should play and does not.</summary>
    public void TryPlayBgm()
    {
        if (string.IsNullOrEmpty(_bgmName)) return;
        var sm = Hub.SoundManager;
        // Makes the call from every Update harmless, and lets music that was held back by an ad
        // start on a later frame.
        if (sm.BgmPlaying || Hub.AdPlaying) return;
        sm.PlayBgm(_bgmName, -24f, true, 0.5f, 0f, 0f, true);
    }

    /// <summary>Starts the level-complete sequence.</summary>
    public void CompleteLevel()
    {
        if (_completeRoutine is not null) Log.Exception(new Exception("GameManager.CompleteLevel : coroutine exists."));
        _completeRoutine = StartRoutine(CoCompleteLevel());
    }

    /// <summary>Switches the main camera's post-processing.</summary>
    public void EnablePostProcess(bool on)
    {
        if (_mainCamera is not null) _mainCamera.PostProcessing = on;
    }

    private void LoadOverrideMaterials()
    {
        _materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        // The invariant culture keeps the folder name the same on every device, for example
        // Materials/3 for version 3.
        var folder = "Materials/" + Config.RenderingVersion.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var path in Resources.List(folder, ".mat.json"))
        {
            var m = Resources.Load<Material>(path);
            // Keyed by the material's own name, not its path; of two with the same name, the one
            // listed later wins.
            if (m is not null) _materials[m.Name] = m;
        }
    }
}
