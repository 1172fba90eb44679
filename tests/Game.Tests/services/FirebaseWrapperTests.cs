/*
 * Drives a FirebaseWrapper through its public calls and judges it by its queue count, the events
 * that reach the store, the log and the cache file. Start-up takes frames: a test calls
 * Initialize, lets Ready pump the loop until initializing ends, and only then looks at the
 * outcome. An event leaves the queue once analytics are ready and SetUserProperty has been called,
 * in whichever order the test arranges these. The configuration tests write a cache file first,
 * because the wrapper reads it in its constructor.
 */
using Doubleroll.Engine;
using Doubleroll.Sdk.Analytics;
using Nubrak;
using static Nubrak.FirebaseWrapper;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>The analytics wrapper's queue, its start-up paths, its parameters and its configuration cache.</summary>
public sealed class FirebaseWrapperTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// With no path given the wrapper uses its default location, which the cache tests rely on
    /// being CacheFileName inside the context's data directory.
    /// </summary>
    private static FirebaseWrapper NewWrapper(string? cachePath = null) => new(new FileWriter(), cachePath);

    /// <summary>
    /// True means only that initializing ended, not that it succeeded: after a failed dependency
    /// check this still returns true while AnalyticsReady stays false.
    /// </summary>
    private bool Ready(FirebaseWrapper w) => _ctx.FramesUntil(() => !w.AnalyticsInitializing);

    /// <summary>
    /// The position of a value becomes the key's suffix, so Groups("SeVersion_17", "") gives
    /// test_group_0 = SeVersion_17 and test_group_1 with an empty value.
    /// </summary>
    private static KeyValuePair<string, string>[] Groups(params string[] values) =>
        values.Select((v, i) => new KeyValuePair<string, string>("test_group_" + i, v)).ToArray();

    [Fact]
    public void Queued_events_wait_for_the_user_properties_then_leave_in_the_order_they_were_added()
    {
        var w = NewWrapper();
        w.AddEvent("early_event", [new Param("n", 1L)]);
        w.Initialize(false, false);
        Assert.True(Ready(w));
        Assert.True(w.AnalyticsReady);
        // Ready, but no user properties yet: nothing may leave the queue.
        Assert.Equal(0, _ctx.Store.CountEvents());
        // Two events wait here: early_event, added before Initialize, and the app-open event that
        // start-up adds behind it.
        Assert.Equal(2, w.QueuedEventCount);

        // Starts at -1 so that a probe that never ran cannot pass for one that ran and found an
        // empty store.
        long storedWhenPropertiesWereLogged = -1;
        // The probe listens only during SetUserProperty. It counts stored events at the moment the
        // properties are logged, and a count of 0 shows that the properties go ahead of the queued
        // events.
        Log.MessageReceived += Probe;
        w.SetUserProperty(Groups("SeVersion_17", ""));
        Log.MessageReceived -= Probe;

        Assert.Equal(0, storedWhenPropertiesWereLogged);
        Assert.Equal(["early_event", AnalyticsNames.EventAppOpen], _ctx.EventNames());
        Assert.Equal("SeVersion_17", _ctx.Store.UserProperties()["test_group_0"]);
        Assert.Contains(_ctx.Logs, l => l.Text == "[FirebaseManager.UserProperty.Send]\n\ttest_group_0 = SeVersion_17\n\ttest_group_1 = \n");

        // From now on an event goes out the moment it is added.
        w.AddEvent(EventType.LevelStart, [new Param(Param.Type.Index, 3L), new Param(Param.Type.LevelName, "Level_004"), new Param("play_time", 1500L)]);
        var last = _ctx.Store.LatestEvents(1)[0];
        Assert.Equal(AnalyticsNames.EventLevelStart, last.Name);
        // Parameters given by enum type arrive under the service's own names, while a name given
        // as text passes through unchanged; the order of the array is kept.
        Assert.Equal([AnalyticsNames.ParameterIndex, AnalyticsNames.ParameterLevelName, "play_time"], last.Parameters.Select(p => p.Name));
        Assert.Equal(3L, last.Parameters[0].LongValue);
        Assert.Equal("Level_004", last.Parameters[1].StringValue);
        Assert.Equal(0, w.QueuedEventCount);

        void Probe(string text, string stack, LogType type)
        {
            if (text.StartsWith("[FirebaseManager.UserProperty.Send]", StringComparison.Ordinal)) storedWhenPropertiesWereLogged = _ctx.Store.CountEvents();
        }
    }

    [Fact]
    public void Without_user_properties_nothing_is_ever_sent()
    {
        var w = NewWrapper();
        w.Initialize(false, false);
        Assert.True(Ready(w));
        w.AddEvent("nb_revenue", [new Param("revenue", 0.5)]);
        _ctx.Frames(5);
        Assert.True(w.AnalyticsReady);
        Assert.Equal(0, _ctx.Store.CountEvents());
        // The app-open event and nb_revenue are both still held: being ready is not enough to
        // empty the queue.
        Assert.Equal(2, w.QueuedEventCount);
    }

    [Fact]
    public void In_china_the_app_open_event_and_every_later_event_are_dropped()
    {
        var w = NewWrapper();
        w.Initialize(false, isInChina: true);
        // The user properties are supplied so that their absence cannot be what keeps the store
        // empty.
        w.SetUserProperty(Groups("a_b"));
        w.AddEvent("nb_exception", [new Param("message", "x")]);
        _ctx.Frames(3);
        Assert.False(w.AnalyticsInitializing);
        Assert.False(w.AnalyticsReady);
        // The configuration counts as ready although no cache file exists, so code waiting for it
        // is not held up when the start is skipped.
        Assert.True(w.RemoteConfigReady);
        Assert.Equal(0, w.QueuedEventCount);
        Assert.Equal(0, _ctx.Store.CountEvents());
        Assert.True(_ctx.Logged("FirebaseManager() IsInChina() == true. skip all."));
    }

    [Fact]
    public void A_failed_dependency_check_keeps_the_queue_and_drops_later_events()
    {
        // Must be set before Initialize, whose dependency check reports this status.
        _ctx.Settings.analyticsCheckStatus = nameof(DependencyStatus.UnavailableMissing);
        var w = NewWrapper();
        // Setting the properties first leaves the failed check as the only reason for nothing
        // being sent.
        w.SetUserProperty(Groups("a_b"));
        w.Initialize(false, false);
        Assert.True(Ready(w));
        w.AddEvent("late", null);
        Assert.False(w.AnalyticsReady);
        // The one left is the app-open event from start-up; "late" came after the failure and was
        // not queued.
        Assert.Equal(1, w.QueuedEventCount);
        Assert.Equal(0, _ctx.Store.CountEvents());
        Assert.Contains("Firebase Dependencies error: UnavailableMissing", _ctx.LogsOf(LogType.Error));
        // The elapsed time differs from run to run, so only the text before and after it is
        // compared.
        Assert.Contains(_ctx.Logs, l => l.Text.StartsWith("FirebaseApp.CheckAndFixDependenciesAsync End: time=", StringComparison.Ordinal) && l.Text.EndsWith(" Status=UnavailableMissing", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lengths are UTF-16 units, and the emoji takes two. After 98 letters it would end at unit
    /// 100, so only the letters stay; after 97 it ends exactly at 99 and is kept, while "bc" is
    /// cut. Null becomes an empty string.
    /// </summary>
    public static TheoryData<string?, string> StringCuts => new()
    {
        { null, "" },
        { new string('a', 99), new string('a', 99) },
        { new string('a', 150), new string('a', 99) },
        // A character outside the basic plane straddling the 99th unit is left out whole.
        { new string('a', 98) + "😀" + "bc", new string('a', 98) },
        { new string('a', 97) + "😀" + "bc", new string('a', 97) + "😀" },
    };

    [Theory]
    [MemberData(nameof(StringCuts))]
    public void String_parameters_keep_at_most_99_units_and_never_half_a_character(string? value, string expected)
    {
        // Both constructors are checked, the one taking a free name and the one taking a known
        // type, since each has to apply the cut.
        Assert.Equal(expected, new Param("arg", value).stringValue);
        Assert.Equal(expected, new Param(Param.Type.LevelName, value).stringValue);
    }

    [Fact]
    public void Parameters_convert_to_the_services_names_and_types()
    {
        Assert.Equal(AnalyticsNames.ParameterIndex, new Param(Param.Type.Index, 2L).CreateFirebaseParameter()!.Value.Name);
        var f = new Param("revenue", 0.25).CreateFirebaseParameter()!.Value;
        Assert.Equal((AnalyticsParameterKind.Double, 0.25), (f.Kind, f.DoubleValue));
        // A missing name or an undefined value type gives null instead of an exception, and so
        // does the service name of an event whose type has none.
        Assert.Null(new Param((string)null!, 1L).CreateFirebaseParameter());
        Assert.Null(new Param("x", 1L) { valueType = (Param.ValueType)9 }.CreateFirebaseParameter());
        Assert.Null(new Event(EventType.Custom, null).ServiceName);
        Assert.Null(new Event((EventType)7, null).ServiceName);
    }

    /// <summary>
    /// Writes to the default cache location, so it has to run before the wrapper is constructed; a
    /// wrapper that already exists would not see the file.
    /// </summary>
    private string WriteCache(params (string key, string value)[] items)
    {
        var path = Path.Combine(_ctx.DataDir, CacheFileName);
        var data = new ConfigData { items = items.Select(i => new ConfigDataItem(i.key, i.value)).ToList() };
        File.WriteAllText(path, JsonRecord.ToJson(data, pretty: true));
        return path;
    }

    [Fact]
    public void Cache_getters_follow_their_parsing_rules()
    {
        WriteCache(("flagUpper", "TRUE"), ("flagNo", "yes"), ("flagOff", "false"), ("n", "12"), ("bad", "abc"),
            ("wide", "4294967297"), ("f", "1.5"), ("s", "hello"));
        var w = NewWrapper();
        // Ready straight from the constructor, without Initialize and without a frame passing.
        Assert.True(w.RemoteConfigReady);
        Assert.False(w.RemoteConfigInitializing);

        Assert.True(w.GetConfigBool("flagUpper", false));
        // "yes" is no boolean, so the caller's default comes back; asking with both defaults tells
        // this apart from a fixed answer.
        Assert.True(w.GetConfigBool("flagNo", true));
        Assert.False(w.GetConfigBool("flagNo", false));
        Assert.False(w.GetConfigBool("flagOff", true));
        Assert.Equal(12, w.GetConfigInt("n", 5));
        // A number that is present but unreadable gives 0, not the default of 5. The default is
        // used for a missing key.
        Assert.Equal(0, w.GetConfigInt("bad", 5));
        // 4294967297 is 2^32 + 1, and only its low 32 bits survive the conversion to int, which
        // leaves 1.
        Assert.Equal(1, w.GetConfigInt("wide", 5));
        Assert.Equal(5, w.GetConfigInt("missing", 5));
        Assert.Equal(1.5f, w.GetConfigFloat("f", 0f));
        Assert.Equal(0f, w.GetConfigFloat("bad", 9f));
        Assert.Equal("hello", w.GetConfigString("s", "d"));
        Assert.Equal("d", w.GetConfigString("missing", "d"));
        Assert.False(w.GetConfig("missing", out int _));
    }

    [Fact]
    public void The_dump_cuts_long_values_to_32_characters()
    {
        var forty = new string('x', 40);
        WriteCache(("long", forty), ("short", "abc"));
        NewWrapper();
        // The constructor logs the table it loaded. Of the 40 characters 32 remain, followed by
        // three dots, while a short value is shown whole.
        Assert.True(_ctx.Logged("[Fireabse.RemoteConfig]\n\tlong = " + new string('x', 32) + "...\n\tshort = abc\n"));
    }

    [Fact]
    public void The_cache_round_trips_through_the_file_writer_as_indented_json()
    {
        var path = WriteCache(("a", "1"), ("b", "two"));
        var writer = new FileWriter();
        var w = new FirebaseWrapper(writer, path);
        // With the file gone after loading, whatever is read back below must come from the table
        // in memory through SaveCache.
        File.Delete(path);
        w.SaveCache();
        // SaveCache hands the text to the file writer, so the file may be read only after the
        // writer has nothing pending.
        Assert.True(_ctx.FramesUntil(() => writer.PendingCount == 0));
        var text = File.ReadAllText(path);
        Assert.Contains("\n", text);
        Assert.Contains("\"overrideEnabled\": false", text);
        var back = LoadCachedRemoteConfig(path)!;
        Assert.Equal([("a", "1"), ("b", "two")], back.items.Select(i => (i.key, i.stringValue)));
        w.DeleteCache();
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_missing_or_broken_cache_leaves_an_empty_table_and_the_configuration_pending()
    {
        var missing = NewWrapper();
        Assert.False(missing.RemoteConfigReady);
        // A first start has no cache yet: an ordinary line, no warning.
        Assert.Empty(_ctx.LogsOf(LogType.Warning));
        Assert.Contains(_ctx.LogsOf(LogType.Message), t => t.StartsWith("no remote-configuration cache ", StringComparison.Ordinal));
        Assert.Empty(_ctx.LogsOf(LogType.Exception));

        var path = Path.Combine(_ctx.DataDir, "broken.json");
        // The JSON breaks off in the middle of an item, so parsing fails. The constructor logs one
        // exception and still returns a usable wrapper whose getters give their defaults.
        File.WriteAllText(path, "{ \"items\": [ {\"key\": 1");
        var broken = NewWrapper(path);
        Assert.False(broken.RemoteConfigReady);
        Assert.Single(_ctx.LogsOf(LogType.Exception));
        Assert.Equal(7, broken.GetConfigInt("anything", 7));
    }
}
