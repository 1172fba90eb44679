/*
 * Checks how RemoteConfig turns the test groups of the game save, texts such as "SeVersion_17",
 * into tuning values. The constructor loads them at once and logs one message with a line per key,
 * showing the option found and the value it gave. The parsing helpers are also tested on their
 * own. The last tests follow the hub's start-up, in which the system service draws groups and its
 * callback, FixTestGroup, copies them into the game save and the configuration.
 */
using Doubleroll.Engine;
using Nubrak;
using Nubrak.HyperCasual;

namespace Doubleroll.Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly TestEngine _ctx = new(checkoutContent: true);

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// The number of slots has to be set before a slot can be filled. Slots that are not named
    /// carry no option, so their keys keep the defaults.
    /// </summary>
    private static SaveData WithGroups(params (int Slot, string Raw)[] groups)
    {
        var save = new SaveData();
        save.SetTestGroupCount(RemoteConfig.TestGroupCount);
        foreach (var (slot, raw) in groups) save.SetTestGroup(slot, raw);
        return save;
    }

    /// <summary>
    /// Takes the newest load message, since a configuration may load more than once. The message is
    /// recognised by its first line, which is the one for seVersion.
    /// </summary>
    private string LastLoadLog() => _ctx.Logs.Of(LogType.Message).Last(m => m.StartsWith("seVersion : ", StringComparison.Ordinal));

    [Fact]
    public void Without_groups_every_key_keeps_its_default_and_the_log_shows_each()
    {
        var config = new RemoteConfig(new SaveData());

        // The whole text is compared, so a new key, a changed default or a different order of keys
        // has to be reflected here. Assert.Single also shows that one load writes one message.
        Assert.Equal(
            "seVersion :  -> 22\nNativeAudio :  -> True\nVerticalInputScale :  -> 30\nCameraCurvatureFactor :  -> 6\n" +
            "VibrationUiEnabled :  -> True\nVibrationDefault :  -> False\nLevelCompleteVersion :  -> 22\n" +
            "DisconnectionTorrelance :  -> 0\nMassSettingVersion :  -> 0\nBgmName :  -> \nRenderingVersion :  -> 24\n" +
            "VelocityInputScale :  -> 1.6\nDeadWait :  -> 0.8\nBallMeshVersion :  -> 28\nLevelTable :  -> 210603\n",
            Assert.Single(_ctx.Logs.Of(LogType.Message)));
        // The properties are compared besides the log, because a log line could show a value that
        // was not stored.
        Assert.Equal((22, true, 30f, 6f, true, false, 22, 0, 0, "", 24, 1.6f, 0.8f, 28, "210603"),
            (config.SeVersion, config.NativeAudioEnabled, config.VerticalInputScale, config.CameraCurvatureFactor,
             config.VibrationUiEnabled, config.VibrationDefault, config.LevelCompleteVersion, config.DisconnectionTorrelance,
             config.MassSettingVersion, config.BgmName, config.RenderingVersion, config.VelocityInputScale, config.DeadWait,
             config.BallMeshVersion, config.LevelTableName));
    }

    [Fact]
    public void A_group_overrides_only_the_key_it_names()
    {
        var config = new RemoteConfig(WithGroups((0, "SeVersion_17")));

        Assert.Equal((17, true), (config.SeVersion, config.NativeAudioEnabled));
        Assert.StartsWith("seVersion : 17 -> 17\nNativeAudio :  -> True\n", LastLoadLog());
    }

    // Each row: the group, then the key's log line, which shows the option next to the value it gave.
    [Theory]
    [InlineData(3, "DisconnectionTorrelance_-5", "DisconnectionTorrelance : -5 -> 0\n")]
    [InlineData(3, "DisconnectionTorrelance_250", "DisconnectionTorrelance : 250 -> 100\n")]
    [InlineData(3, "DisconnectionTorrelance_x", "DisconnectionTorrelance : x -> 0\n")]
    [InlineData(1, "VerticalInput_3e9", "VerticalInputScale : 3e9 -> 2.1474836E+09\n")]
    [InlineData(1, "VerticalInput_-2", "VerticalInputScale : -2 -> 0\n")]
    [InlineData(4, "DeadWait_NaN", "DeadWait : NaN -> 0.8\n")]
    [InlineData(4, "DeadWait_0", "DeadWait : 0 -> 0\n")]
    [InlineData(4, "DeadWait_1.25", "DeadWait : 1.25 -> 1.25\n")]
    [InlineData(4, "VelocityInput_Infinity", "VelocityInputScale : Infinity -> 3.4028235E+38\n")]
    [InlineData(0, "SeVersion_99999999999", "seVersion : 99999999999 -> 22\n")]
    [InlineData(2, "VibrationDefault_on", "VibrationDefault : on -> True\n")]
    [InlineData(2, "VibrationUi_ON", "VibrationUiEnabled : ON -> True\n")]     // exact case only: the default stays
    [InlineData(2, "VibrationUi_off", "VibrationUiEnabled : off -> False\n")]
    [InlineData(3, "BgmName_night", "BgmName : night -> night\n")]
    [InlineData(5, "LevelTable_", "LevelTable :  -> 210603\n")]               // an empty option never replaces a name
    [InlineData(5, "LevelTable_hard", "LevelTable : hard -> hard\n")]
    [InlineData(1, "SeVersion_5", "seVersion :  -> 22\n")]                    // another key's slot
    [InlineData(0, "seVersion_5", "seVersion :  -> 22\n")]                    // the prefix is case-sensitive
    [InlineData(0, "SeVersion5", "seVersion :  -> 22\n")]
    public void Options_are_parsed_within_bounds(int slot, string raw, string logLine)
    {
        // Constructing is enough to load. Numbers outside a key's range are clamped: 250 becomes
        // 100, and 3e9 becomes 2.1474836E+09, the float nearest the largest int. Text that does
        // not parse keeps the default, as do NaN and 99999999999, which does not fit an int.
        // Infinity does parse and is cut to the largest float.
        new RemoteConfig(WithGroups((slot, raw)));

        Assert.Contains(logLine, LastLoadLog());
    }

    /// <summary>
    /// Rows with any other spelling return the default they were given: "On" gives false with a
    /// default of false, and "ON" gives true with a default of true. Neither is read as a value.
    /// </summary>
    [Theory]
    [InlineData("on", false, true)]
    [InlineData("off", true, false)]
    [InlineData("On", false, false)]
    [InlineData("ON", true, true)]
    [InlineData(" on", false, false)]
    [InlineData("", true, true)]
    [InlineData(null, false, false)]
    public void GetBoolFromOption_accepts_exactly_on_and_off(string? option, bool defaultValue, bool expected) =>
        Assert.Equal(expected, RemoteConfigBase.GetBoolFromOption(option, defaultValue));

    /// <summary>
    /// Clamping applies to parsed numbers: "250" becomes 100. "1.5" is not an int and "99999999999"
    /// does not fit one, so both give the default, and a default of 300 is returned even though it
    /// lies above the maximum.
    /// </summary>
    [Theory]
    [InlineData("-5", 0, 100, 7, 0)]
    [InlineData("250", 0, 100, 7, 100)]
    [InlineData("42", 0, 100, 7, 42)]
    [InlineData("1.5", 0, 100, 7, 7)]
    [InlineData("99999999999", 0, 100, 7, 7)]
    [InlineData("", 0, 100, -3, -3)]    // the default comes back unclamped
    [InlineData(null, 0, 100, 300, 300)]
    public void GetIntFromOption_clamps_parsed_values_only(string? option, int min, int max, int defaultValue, int expected) =>
        Assert.Equal(expected, RemoteConfigBase.GetIntFromOption(option, min, max, defaultValue));

    /// <summary>
    /// Exponents are accepted, so "1e3" is read as 1000 and clamped to 10. NaN cannot be placed in
    /// a range and gives the default.
    /// </summary>
    [Theory]
    [InlineData("2.5", 0f, 10f, 7f, 2.5f)]
    [InlineData("-1", 0f, 10f, 7f, 0f)]
    [InlineData("1e3", 0f, 10f, 7f, 10f)]
    [InlineData("NaN", 0f, 10f, 7f, 7f)]
    [InlineData("abc", 0f, 10f, 7f, 7f)]
    [InlineData("", 0f, 10f, -3f, -3f)]
    public void GetFloatFromOption_clamps_parsed_values_only(string? option, float min, float max, float defaultValue, float expected) =>
        Assert.Equal(expected, RemoteConfigBase.GetFloatFromOption(option, min, max, defaultValue));

    /// <summary>
    /// A slot can serve several keys, so the key's name is needed to tell whose option it holds.
    /// Names are case-sensitive, and an unknown one gives int.MinValue, which cannot be mistaken
    /// for a slot.
    /// </summary>
    [Theory]
    [InlineData("SeVersion", 0)]
    [InlineData("FixInputScale", 4)]
    [InlineData("LevelTable", 5)]
    [InlineData("levelTable", int.MinValue)]
    [InlineData("Nothing", int.MinValue)]
    public void GetTestIndex_gives_the_slot_or_the_smallest_int(string name, int expected) =>
        Assert.Equal(expected, new RemoteConfig(new SaveData()).GetTestIndex(name));

    [Fact]
    public void A_second_load_with_empty_options_keeps_every_value()
    {
        var config = new RemoteConfig(WithGroups((0, "SeVersion_3")));
        // Set by hand while no group names DeadWait. The second load must fall back to this
        // current value, not to the built-in 0.8.
        config.SetDeadWait(2.5f);

        config.LoadManually();

        Assert.Equal((3, 2.5f), (config.SeVersion, config.DeadWait));
    }

    /// <summary>The service hub's start-up: game save, tuning record, then the system service with the copy callback.</summary>
    private static (SaveData Save, RemoteConfig Config, SystemService Service) StartLikeTheHub(List<SystemService.AbTestEntry> entries)
    {
        // The order matters: the configuration reads its groups from the save, and the callback
        // given to the service needs the configuration to exist already.
        var save = SaveData.Load(new FileWriter());
        var config = new RemoteConfig(save);
        // A fixed seed makes the drawn groups the same in each run.
        var service = new SystemService { DrawRandom = new Random(2) };
        service.ManualStart(entries, () => config.FixTestGroup(service));
        // The save is written in the background, so the tests may look at the stored data only
        // once nothing is pending.
        Assert.True(TestEngine.Pump(() => save.FileWriter!.PendingCount == 0));
        return (save, config, service);
    }

    [Fact]
    public void A_fresh_install_copies_six_empty_groups_and_starts_with_vibration_off()
    {
        var (save, config, service) = StartLikeTheHub([]);

        // With no entries to draw from, the copy still creates all six slots, each with an empty
        // text.
        Assert.Equal(["", "", "", "", "", ""], Enumerable.Range(0, save.TestGroupCount).Select(save.GetTestGroup));
        Assert.True(save.TestGroupAssigned);
        // VibrationDefault is false without a group, and that value seeds the setting in both the
        // game save and the service.
        Assert.False(save.VibrationEnabled);
        Assert.False(service.VibrationEnabled);
        Assert.Equal(22, config.SeVersion);
        Assert.Single(_ctx.Logs.Of(LogType.Message), "AssignTestGroup called.");

        // Written to the file: the next launch finds the groups and copies nothing.
        Preferences.Reload();
        var next = SaveData.Load(new FileWriter());
        Assert.Equal(6, next.TestGroupCount);
    }

    [Fact]
    public void Drawn_groups_reach_the_tuning_record_and_seed_the_vibration_setting()
    {
        // An entry names its slot, its key and its options. A single option leaves the draw no
        // choice, so 17 and 4.5 are certain, while the boolean entry may come out either way.
        var (save, config, service) = StartLikeTheHub(
        [
            new SystemService.AbTestEntry(0, "SeVersion", ["17"]),
            new SystemService.AbTestEntry(1, "CameraCurvatureFactor", ["4.5"]),
            SystemService.AbTestEntry.CreateBool(2, "VibrationDefault"),
        ]);

        Assert.Equal((17, 4.5f), (config.SeVersion, config.CameraCurvatureFactor));
        Assert.Equal("SeVersion_17", save.GetTestGroup(0));
        // The expected value is taken from the group actually drawn, so the test does not depend
        // on the seed; it requires the configuration, the save and the service to agree.
        bool drawnOn = save.GetTestGroup(2) == "VibrationDefault_on";
        Assert.Equal((drawnOn, drawnOn, drawnOn), (config.VibrationDefault, save.VibrationEnabled, service.VibrationEnabled));
    }

    [Fact]
    public void Lost_game_groups_are_not_copied_again()
    {
        StartLikeTheHub([new SystemService.AbTestEntry(0, "SeVersion", ["17"])]);
        // Removes the game save only. The service's own record, with the groups drawn at the first
        // launch, remains.
        SaveDataBase.Delete();
        Preferences.Reload();
        // Without this the assignment line of the first launch would still be in the log and break
        // the last assertion.
        _ctx.Logs.Clear();

        var (save, config, _) = StartLikeTheHub([new SystemService.AbTestEntry(0, "SeVersion", ["17"])]);

        // The save stays without groups, so the configuration runs on its defaults and does not
        // pick up the 17 drawn earlier.
        Assert.Equal(0, save.TestGroupCount);
        Assert.Equal(22, config.SeVersion);
        Assert.DoesNotContain("AssignTestGroup called.", _ctx.Logs.Of(LogType.Message));
    }

    [Fact]
    public void FixTestGroup_leaves_an_assigned_game_save_alone()
    {
        var service = new SystemService();
        // No callback is passed, so the service draws "SeVersion_17" but copies nothing; the test
        // makes that call itself below.
        service.ManualStart([new SystemService.AbTestEntry(0, "SeVersion", ["17"])], null);
        var save = WithGroups((0, "SeVersion_5"));
        var config = new RemoteConfig(save);

        config.FixTestGroup(service);

        // The save's own 5 wins over the service's 17.
        Assert.Equal(("SeVersion_5", 5), (save.GetTestGroup(0), config.SeVersion));
        // No write is queued either. A save made with its constructor may have no file writer,
        // which counts as nothing pending.
        Assert.Equal(0, save.FileWriter?.PendingCount ?? 0);
    }
}
