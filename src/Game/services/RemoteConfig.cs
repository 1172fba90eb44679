using System.Globalization;
using System.Text;
using Doubleroll.Engine;
using Nubrak;
using Nubrak.HyperCasual;

/// <summary>
/// The game's tuning record. Every value starts at its built-in default; a key is overridden only
/// by the raw test-group value of its slot in the game save ("Key_option"). Several keys share a
/// slot, so at most one of them is overridden at a time. The record itself is never saved.
/// Readers take the properties from the service hub's single instance whenever they need them.
/// Main thread only.
/// </summary>
public sealed class RemoteConfig : RemoteConfigBase
{
    /// <summary>Level table loaded when the tuned one is missing.</summary>
    public const string DefaultLevelTableName = "orig";

    /// <summary>Number of test-group slots the game copies from the system service.</summary>
    public const int TestGroupCount = 6;

    /// <summary>Tuning test of <see cref="SeVersion"/>.</summary>
    public const string TestNameSeVersion = "SeVersion";
    /// <summary>Tuning test of <see cref="BgmName"/>.</summary>
    public const string TestNameBgmName = "BgmName";
    /// <summary>Tuning test of the vibration switch's default.</summary>
    public const string TestNameVibrationDefault = "VibrationDefault";
    /// <summary>Tuning test of <see cref="VibrationUiEnabled"/>.</summary>
    public const string TestNameVibrationUi = "VibrationUi";
    /// <summary>Tuning test of the no-connection notice's tolerance.</summary>
    public const string TestNameDisconnectionTorrelance = "DisconnectionTorrelance";
    /// <summary>Tuning test of <see cref="CameraCurvatureFactor"/>.</summary>
    public const string TestNameCameraCurvatureFactor = "CameraCurvatureFactor";
    /// <summary>Tuning test of <see cref="NativeAudioEnabled"/>.</summary>
    public const string TestNameNativeAudio = "NativeAudio";
    /// <summary>Tuning test of <see cref="MassSettingVersion"/>.</summary>
    public const string TestNameMassSettingVersion = "MassSettingVersion";
    /// <summary>Tuning test of <see cref="LevelTableName"/>.</summary>
    public const string TestNameLevelTable = "LevelTable";
    /// <summary>Tuning test of the fixed input scale.</summary>
    public const string TestNameFixInputScale = "FixInputScale";
    /// <summary>Tuning test of <see cref="VelocityInputScale"/>.</summary>
    public const string TestNameVelocityInput = "VelocityInput";
    /// <summary>Tuning test of <see cref="VerticalInputScale"/>.</summary>
    public const string TestNameVerticalInput = "VerticalInput";
    /// <summary>Tuning test of <see cref="DeadWait"/>.</summary>
    public const string TestNameDeadWait = "DeadWait";
    /// <summary>Tuning test of <see cref="LevelCompleteVersion"/>.</summary>
    public const string TestNameLevelCompleteVersion = "LevelCompleteVersion";
    /// <summary>Tuning test of <see cref="RenderingVersion"/>.</summary>
    public const string TestNameRenderingVersion = "RenderingVersion";
    /// <summary>Tuning test of <see cref="BallMeshVersion"/>.</summary>
    public const string TestNameBallMeshVersion = "BallMeshVersion";

    /// <summary>Sound-effect version (0 or more; default 22).</summary>
    public int SeVersion { get; set; }

    /// <summary>Play effects through the native low-latency audio player (default true).</summary>
    public bool NativeAudioEnabled { get; set; }

    /// <summary>Background music to play; empty leaves the choice to the game (default empty).</summary>
    public string BgmName { get; set; }

    /// <summary>Ball-mass tuning version (default 0).</summary>
    public int MassSettingVersion { get; set; }

    /// <summary>Name of the level table to load (default "210603").</summary>
    public string LevelTableName { get; set; }

    /// <summary>Scale of the sideways steering from horizontal drags (default 1.6).</summary>
    public float VelocityInputScale { get; set; }

    /// <summary>Scale of the speed change from vertical drags (default 30).</summary>
    public float VerticalInputScale { get; set; }

    /// <summary>Show the vibration toggle (default true).</summary>
    public bool VibrationUiEnabled { get; set; }

    /// <summary>Unscaled seconds a death plays out (slow time, camera held, "try again") before the level is rebuilt (default 0.8).</summary>
    public float DeadWait { get; set; }

    /// <summary>Level-complete sequence version (default 22).</summary>
    public int LevelCompleteVersion { get; set; }

    /// <summary>The camera's curvature look factor (default 6).</summary>
    public float CameraCurvatureFactor { get; set; }

    /// <summary>Material-set version (default 24).</summary>
    public int RenderingVersion { get; set; }

    /// <summary>Ball-mesh version (default 28).</summary>
    public int BallMeshVersion { get; set; }

    private readonly Dictionary<string, int> tests;
    private readonly SaveData saveData;

    /// <summary>Builds the key table, sets every default, then reads the overrides of <paramref name="saveData"/>.</summary>
    public RemoteConfig(SaveData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        tests = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [TestNameSeVersion] = 0,
            [TestNameNativeAudio] = 0,
            [TestNameVerticalInput] = 1,
            [TestNameCameraCurvatureFactor] = 1,
            [TestNameVibrationDefault] = 2,
            [TestNameVibrationUi] = 2,
            [TestNameLevelCompleteVersion] = 2,
            [TestNameDisconnectionTorrelance] = 3,
            [TestNameMassSettingVersion] = 3,
            [TestNameBgmName] = 3,
            [TestNameRenderingVersion] = 3,
            [TestNameFixInputScale] = 4,
            [TestNameVelocityInput] = 4,
            [TestNameDeadWait] = 4,
            [TestNameBallMeshVersion] = 4,
            [TestNameLevelTable] = 5,
        };
        SeVersion = 22;
        NativeAudioEnabled = true;
        BgmName = "";
        MassSettingVersion = 0;
        LevelTableName = "210603";
        VelocityInputScale = 1.6f;
        VerticalInputScale = 30f;
        VibrationUiEnabled = true;
        DeadWait = 0.8f;
        LevelCompleteVersion = 22;
        CameraCurvatureFactor = 6f;
        RenderingVersion = 24;
        BallMeshVersion = 28;
        VibrationDefault = false;
        DisconnectionTorrelance = 0;
        this.saveData = saveData;
        Load();
    }

    /// <summary>Slot of the test that drives <see cref="RenderingVersion"/>.</summary>
    public int RenderingVersionTestIndex => GetTestIndex(TestNameRenderingVersion);

    /// <summary>Name of the test that drives <see cref="RenderingVersion"/>.</summary>
    public string RenderingVersionPrefix => TestNameRenderingVersion;

    /// <summary>Slot of the test that drives <see cref="BallMeshVersion"/>.</summary>
    public int BallMeshVersionTestIndex => GetTestIndex(TestNameBallMeshVersion);

    /// <summary>Name of the test that drives <see cref="BallMeshVersion"/>.</summary>
    public string BallMeshVersionPrefix => TestNameBallMeshVersion;

    /// <summary>
    /// Reads every key's option, in table order; each value's current state is the default of its
    /// parse, so options that are empty or do not parse leave it unchanged. Logs one message with a
    /// line "label : option -> value" per key.
    /// </summary>
    public override void Load()
    {
        var log = new StringBuilder();
        string o;

        o = GetTestGroupOption(TestNameSeVersion);
        SeVersion = GetIntFromOption(o, 0, int.MaxValue, SeVersion);
        Line(log, "seVersion : {0} -> {1}\n", o, SeVersion);

        o = GetTestGroupOption(TestNameNativeAudio);
        NativeAudioEnabled = GetBoolFromOption(o, NativeAudioEnabled);
        Line(log, "NativeAudio : {0} -> {1}\n", o, NativeAudioEnabled);

        o = GetTestGroupOption(TestNameVerticalInput);
        VerticalInputScale = GetFloatFromOption(o, 0f, 2147483648f, VerticalInputScale);
        Line(log, "VerticalInputScale : {0} -> {1}\n", o, VerticalInputScale);

        o = GetTestGroupOption(TestNameCameraCurvatureFactor);
        CameraCurvatureFactor = GetFloatFromOption(o, 0f, float.MaxValue, CameraCurvatureFactor);
        Line(log, "CameraCurvatureFactor : {0} -> {1}\n", o, CameraCurvatureFactor);

        o = GetTestGroupOption(TestNameVibrationUi);
        VibrationUiEnabled = GetBoolFromOption(o, VibrationUiEnabled);
        Line(log, "VibrationUiEnabled : {0} -> {1}\n", o, VibrationUiEnabled);

        o = GetTestGroupOption(TestNameVibrationDefault);
        VibrationDefault = GetBoolFromOption(o, VibrationDefault);
        Line(log, "VibrationDefault : {0} -> {1}\n", o, VibrationDefault);

        o = GetTestGroupOption(TestNameLevelCompleteVersion);
        LevelCompleteVersion = GetIntFromOption(o, 0, int.MaxValue, LevelCompleteVersion);
        Line(log, "LevelCompleteVersion : {0} -> {1}\n", o, LevelCompleteVersion);

        o = GetTestGroupOption(TestNameDisconnectionTorrelance);
        DisconnectionTorrelance = GetIntFromOption(o, 0, 100, DisconnectionTorrelance);
        Line(log, "DisconnectionTorrelance : {0} -> {1}\n", o, DisconnectionTorrelance);

        o = GetTestGroupOption(TestNameMassSettingVersion);
        MassSettingVersion = GetIntFromOption(o, 0, int.MaxValue, MassSettingVersion);
        Line(log, "MassSettingVersion : {0} -> {1}\n", o, MassSettingVersion);

        o = GetTestGroupOption(TestNameBgmName);
        if (o.Length > 0) BgmName = o;
        Line(log, "BgmName : {0} -> {1}\n", o, BgmName);

        o = GetTestGroupOption(TestNameRenderingVersion);
        RenderingVersion = GetIntFromOption(o, 0, int.MaxValue, RenderingVersion);
        Line(log, "RenderingVersion : {0} -> {1}\n", o, RenderingVersion);

        o = GetTestGroupOption(TestNameVelocityInput);
        VelocityInputScale = GetFloatFromOption(o, 0f, float.MaxValue, VelocityInputScale);
        Line(log, "VelocityInputScale : {0} -> {1}\n", o, VelocityInputScale);

        o = GetTestGroupOption(TestNameDeadWait);
        DeadWait = GetFloatFromOption(o, 0f, float.MaxValue, DeadWait);
        Line(log, "DeadWait : {0} -> {1}\n", o, DeadWait);

        o = GetTestGroupOption(TestNameBallMeshVersion);
        BallMeshVersion = GetIntFromOption(o, 0, int.MaxValue, BallMeshVersion);
        Line(log, "BallMeshVersion : {0} -> {1}\n", o, BallMeshVersion);

        o = GetTestGroupOption(TestNameLevelTable);
        if (o.Length > 0) LevelTableName = o;
        Line(log, "LevelTable : {0} -> {1}\n", o, LevelTableName);

        Log.Message(log.ToString());
    }

    /// <summary>Reads every key again (for tools).</summary>
    public void LoadManually() => Load();

    /// <summary>Copies the system service's test groups into the game save on the launch that drew them.</summary>
    public void FixTestGroup(SystemService systemService) => FixTestGroup(systemService, saveData, TestGroupCount);

    /// <summary>Sets <see cref="DeadWait"/> (seconds) directly.</summary>
    public void SetDeadWait(float value) => DeadWait = value;

    /// <summary>The option of tuning key <paramref name="name"/> from the game save, or "".</summary>
    public string GetTestGroupOption(string name) => GetTestGroupOption(name, saveData, tests);

    /// <summary>Slot of <paramref name="testName"/>, or <see cref="int.MinValue"/> when it is not a tuning key.</summary>
    public int GetTestIndex(string testName) => tests.TryGetValue(testName, out int slot) ? slot : int.MinValue;

    private static void Line(StringBuilder log, string format, string option, object value) =>
        log.AppendFormat(CultureInfo.CurrentCulture, format, option, value);
}
