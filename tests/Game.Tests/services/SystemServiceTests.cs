/*
 * Checks how SystemService loads, repairs and stores its record in the preferences, assigns A/B
 * test groups on a first start, and reads the groups back through typed getters. Tests bring the
 * service up through Start; those about persistence call Relaunch before a second Start, so the
 * new service sees only what reached the disk. WithSlot plants a finished record instead, which
 * lets the getter tests choose the stored value without a draw.
 */
using Doubleroll.Engine;
using Nubrak.HyperCasual;

namespace Doubleroll.Game.Tests.Services;

public sealed class SystemServiceTests : IDisposable
{
    private readonly TestEngine _ctx = new(checkoutContent: true);

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// The fixed default seed makes group draws repeatable, and DrawRandom is set first because the
    /// draw happens inside ManualStart.
    /// </summary>
    private static SystemService Start(List<SystemService.AbTestEntry>? entries, Action? onAssign = null, int seed = 1)
    {
        // A phone screen denser than the stored dpi, so the start-up's resolution step keeps 250 dpi.
        Screen.Width = 1080;
        Screen.Height = 2340;
        Screen.Dpi = 420f;
        var service = new SystemService { DrawRandom = new Random(seed) };
        service.ManualStart(entries, onAssign);
        return service;
    }

    private static string StoredText() => Preferences.GetString(SystemService.preferencesSaveDataKey, "");

    /// <summary>A new launch: the preferences are read from disk again, as after a restart.</summary>
    private static void Relaunch() => Preferences.Reload();

    [Fact]
    public void The_record_is_stored_as_compact_json_in_field_order()
    {
        var service = Start([]);
        var firstOpen = service.Record!.firstOpenTime;

        // testGroupValues is null in memory after an empty entry list but is written as []. The
        // first-open time differs from run to run, so it is taken from the record.
        Assert.Equal(
            "{\"totalPlayTime\":0,\"vibrationEnabled\":true,\"soundEnabled\":true,\"testGroupAssigned\":true,\"reviewRequested\":false," +
            "\"testGroupValues\":[],\"pipelineDpi\":250,\"msaa\":1,\"interstitialCount\":0,\"rewardedCount\":0,\"bannerCount\":0," +
            "\"firstOpenTime\":\"" + firstOpen + "\"}",
            StoredText());
        // Flushed: a restart reads it back from the file.
        Relaunch();
        Assert.Equal(firstOpen, Start([]).Record!.firstOpenTime);
        // RoundtripKind keeps the UTC mark of the text; by default TryParse would convert to local
        // time and the Kind check would fail.
        Assert.True(DateTime.TryParse(firstOpen, null, System.Globalization.DateTimeStyles.RoundtripKind, out var t) && t.Kind == DateTimeKind.Utc);
    }

    [Fact]
    public void A_fresh_install_with_the_empty_entry_list_assigns_once_and_stores_no_values()
    {
        int calls = 0;
        var service = Start([], () => calls++);

        Assert.True(service.FirstAccess);
        Assert.True(service.Record!.testGroupAssigned);
        Assert.Null(service.Record.testGroupValues);
        Assert.Null(service.GetTestGroupRawValue(0));
        Assert.Empty(service.TestGroupUserProperties());
        Assert.Equal(1, calls);

        Relaunch();
        // The stored testGroupAssigned flag wins over the new entry: no draw, no second callback,
        // and slot 0 stays missing.
        var again = Start([SystemService.AbTestEntry.CreateBool(0, "NativeAudio")], () => calls++);
        Assert.False(again.FirstAccess);
        Assert.Equal(1, calls);
        Assert.Null(again.GetTestGroupRawValue(0));
    }

    [Fact]
    public void Entries_fill_their_slots_padding_gaps_and_a_repeated_index_goes_to_the_end()
    {
        // Slot 0 takes the first entry, index 2 pads slot 1 with an empty string, and the second
        // index 0 is appended as slot 3. The entry without values only logs an error, and the null
        // entry is passed over silently. One value per entry makes the result independent of the
        // seed.
        var service = Start(
        [
            new SystemService.AbTestEntry(0, "SeVersion", ["17"]),
            new SystemService.AbTestEntry(2, "VibrationUi", ["off"]),
            new SystemService.AbTestEntry(0, "NativeAudio", ["on"]),
            new SystemService.AbTestEntry(1, "Empty", []),
            null!,
        ]);

        Assert.Equal(["SeVersion_17", "", "VibrationUi_off", "NativeAudio_on"], service.Record!.testGroupValues!);
        Assert.Equal(["SystemService.InitializeAbTest(): Entry has no value. index=1 prefix=Empty"], _ctx.Logs.Of(LogType.Error));
        Assert.Equal(
            [new("test_group_0", "SeVersion_17"), new("test_group_1", ""), new("test_group_2", "VibrationUi_off"), new("test_group_3", "NativeAudio_on")],
            service.TestGroupUserProperties());
        Relaunch();
        Assert.Equal("NativeAudio_on", Start(null).GetTestGroupRawValue(3));
    }

    [Fact]
    public void The_draw_picks_every_value_of_an_entry()
    {
        var drawn = new HashSet<string?>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Without the wipe, later starts would find the groups already assigned and keep the
            // first seed's value.
            Preferences.DeleteAll();
            drawn.Add(Start([SystemService.AbTestEntry.CreateBool(0, "T")], seed: seed).GetTestGroupRawValue(0));
        }

        Assert.Equal(new HashSet<string?> { "T_on", "T_off" }, drawn);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"msaa\":\"four\"}")]
    [InlineData("{\"testGroupAssigned\":true")]
    public void Unreadable_preferences_text_gives_a_fresh_record_and_one_exception(string stored)
    {
        Preferences.SetString(SystemService.preferencesSaveDataKey, stored);
        int calls = 0;

        // The cut-off case already contains testGroupAssigned true, yet the assignment runs: text
        // that fails to parse contributes nothing to the record.
        var service = Start([], () => calls++);

        Assert.True(service.FirstAccess);
        Assert.NotNull(service.Record!.firstOpenTime);
        Assert.Equal(1, calls);
        Assert.Single(_ctx.Logs.Of(LogType.Exception));
        // The stored text is logged unchanged before it is read.
        Assert.Contains(stored, _ctx.Logs.Of(LogType.Message));
    }

    [Fact]
    public void A_stored_record_is_repaired_and_missing_members_take_fresh_values()
    {
        Preferences.SetString(SystemService.preferencesSaveDataKey, "{\"msaa\":0,\"pipelineDpi\":0,\"testGroupAssigned\":true,\"totalPlayTime\":12.5}");

        var service = Start([]);

        Assert.False(service.FirstAccess);
        // Zero msaa becomes 1 and zero dpi becomes 250, the play time is kept, and the two absent
        // flags default to true.
        Assert.Equal((1, 250f, 12.5, true, true), (service.Record!.msaa, service.Record.pipelineDpi, service.Record.totalPlayTime, service.Record.vibrationEnabled, service.Record.soundEnabled));
        Assert.Null(service.Record.firstOpenTime);
        Assert.Empty(_ctx.Logs.Of(LogType.Exception));
    }

    [Fact]
    public void SetEnableVibration_stores_the_flag()
    {
        var service = Start([]);

        service.SetEnableVibration(false);

        // Reload discards what was not written to disk, and the flag defaults to true, so false
        // can only come from a flushed save.
        Relaunch();
        Assert.False(Start([]).VibrationEnabled);
    }

    private static SystemService WithSlot(string raw)
    {
        // raw goes into the JSON unescaped, so it must hold no quotes or backslashes.
        // testGroupAssigned is true to keep Start from assigning groups over the planted slot.
        Preferences.SetString(SystemService.preferencesSaveDataKey, "{\"testGroupAssigned\":true,\"testGroupValues\":[\"" + raw + "\"]}");
        return Start([]);
    }

    [Theory]
    [InlineData("Vib_on", true)]
    [InlineData("Vib_ON", true)]    // the system layer ignores letter case, unlike the tuning record
    [InlineData("Vib_Off", false)]
    [InlineData("Vib_yes", null)]
    [InlineData("Vib_", null)]
    [InlineData("vib_on", null)]    // the prefix is case-sensitive
    [InlineData("Other_on", null)]
    public void GetTestGroupBoolValue_reads_on_and_off_in_any_case(string raw, bool? expected)
    {
        var service = WithSlot(raw);

        // A null expectation means the fallback is returned. Asking with both defaults tells the
        // two apart: Vib_yes gives true, then false, while Vib_on gives true twice.
        Assert.Equal(expected ?? true, service.GetTestGroupBoolValue(0, "Vib", true));
        Assert.Equal(expected ?? false, service.GetTestGroupBoolValue(0, "Vib", false));
    }

    [Theory]
    [InlineData("N_-5", -5, -5f)]          // not clamped
    [InlineData("N_2.5", 7, 2.5f)]
    [InlineData("N_abc", 7, 7f)]
    [InlineData("N_", 7, 7f)]
    [InlineData("M_3", 7, 7f)]
    public void Number_getters_parse_without_clamping(string raw, int expectedInt, float expectedFloat)
    {
        var service = WithSlot(raw);

        // N_2.5 is no integer, so the int getter returns the fallback 7 rather than a rounded
        // number, while the float getter reads 2.5.
        Assert.Equal(expectedInt, service.GetTestGroupIntValue(0, "N", 7));
        Assert.Equal(expectedFloat, service.GetTestGroupFloatValue(0, "N", 7f));
    }

    [Fact]
    public void Getters_fall_back_for_missing_slots_and_entries()
    {
        var service = WithSlot("S_text");
        var entry = new SystemService.AbTestEntry(0, "S", ["text"]);

        Assert.Equal("text", service.GetTestGroupStringValue(entry, "d"));
        // Only slot 0 exists, so index 1 is past the end and -1 before the start; both yield the
        // default instead of throwing.
        Assert.Equal("d", service.GetTestGroupStringValue(1, "S", "d"));
        Assert.Equal("d", service.GetTestGroupStringValue(-1, "S", "d"));
        Assert.Equal("d", service.GetTestGroupStringValue(null, "d"));
        Assert.Equal(4, service.GetTestGroupIntValue(null, 4));
        Assert.True(service.GetTestGroupBoolValue(null, true));
        Assert.Equal(1.5f, service.GetTestGroupFloatValue(null, 1.5f));
    }
}
