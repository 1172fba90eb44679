/*
 * Checks how records turn into JSON and back, how preferences reach disk, which resource paths may
 * load, and how work posted from another thread reaches the main one. The small record classes at
 * the top are the data for the JSON tests, whose exact expected texts depend on their fields,
 * order and defaults. The preference, resource and dispatcher tests instead work through static
 * entry points, and use the test engine for its temporary folder, captured log and frame loop.
 */
using System.Numerics;

namespace Doubleroll.Engine.Tests.Core;

public sealed class DataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// folders and logged messages do not carry over between cases.
    /// </summary>
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    public class BaseRecord
    {
        public int first = 1;
        [SerializeField] private string _hidden = "h";
        public string Hidden => _hidden;
    }

    /// <summary>
    /// Adding, renaming or reordering a field here or in the base changes both expected texts in
    /// the first test. The property and the NonSerialized field must stay absent from them.
    /// </summary>
    public sealed class Record : BaseRecord
    {
        public string[] names = [];
        public float ratio = 0.5f;
        public bool flag;
        [NonSerialized] public int skipped = 9;
        public int Property { get; set; } = 3;
        public Vector3 where;
        public List<Inner> inner = new();
        public Mode mode = Mode.B;
    }

    public sealed class Inner { public int x; }
    public enum Mode { A, B }

    [Fact]
    public void Fields_are_written_in_declaration_order_base_first_indented()
    {
        var r = new Record { names = ["a"], flag = true, inner = [new Inner { x = 2 }] };
        // The text is compared character by character. The Replace makes it independent of the
        // line endings this source was checked out with, as the writer uses a bare \n.
        Assert.Equal("""
            {
                "first": 1,
                "_hidden": "h",
                "names": [
                    "a"
                ],
                "ratio": 0.5,
                "flag": true,
                "where": {
                    "x": 0,
                    "y": 0,
                    "z": 0
                },
                "inner": [
                    {
                        "x": 2
                    }
                ],
                "mode": 1
            }
            """.Replace("\r\n", "\n"), JsonRecord.ToJson(r, pretty: true));
        // Defaults are written too, not left out: empty arrays appear as [] and Mode.B as its
        // number 1.
        Assert.Equal("""{"first":1,"_hidden":"h","names":[],"ratio":0.5,"flag":false,"where":{"x":0,"y":0,"z":0},"inner":[],"mode":1}""", JsonRecord.ToJson(new Record()));
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_keeps_defaults_for_missing_ones()
    {
        // The unknown member holds nested values and comes before names, so it must be skipped as
        // a whole for the rest to be read. The enum is given by name here, though the writer emits
        // a number.
        var r = JsonRecord.FromJson<Record>("""{ "flag": true, "unknown": [1, {"a": 2}], "names": ["x", "y"], "_hidden": "z", "mode": "A" }""");
        Assert.True(r.flag);
        Assert.Equal(["x", "y"], r.names);
        Assert.Equal(0.5f, r.ratio);
        Assert.Equal(1, r.first);
        Assert.Equal("z", r.Hidden);
        Assert.Equal(Mode.A, r.mode);
        Assert.Equal(9, r.skipped);
    }

    [Fact]
    public void Round_trip_keeps_every_value()
    {
        // The comparisons are exact, so 0.1f and 1e-7f must be written with enough digits to give
        // the same float back. Mode.A differs from the default B, so a member that was not read
        // would show.
        var r = new Record { names = ["α", "\"q\"\n"], ratio = 0.1f, flag = true, where = new Vector3(1.5f, -2, 1e-7f), inner = [new Inner { x = -3 }], mode = Mode.A };
        var back = JsonRecord.FromJson<Record>(JsonRecord.ToJson(r));
        Assert.Equal(r.names, back.names);
        Assert.Equal(r.ratio, back.ratio);
        Assert.Equal(r.where, back.where);
        Assert.Equal(-3, back.inner[0].x);
        Assert.Equal(Mode.A, back.mode);
    }

    /// <summary>
    /// UnknownMembers is a property, so it is not written under its own name; its entries are
    /// placed after the declared fields. The inner record has its own list, which keeps y inside
    /// inner.
    /// </summary>
    public sealed class KeepingRecord : IKeepsUnknownMembers
    {
        public int level;
        public KeepingInner inner = new();
        public List<KeyValuePair<string, System.Text.Json.JsonElement>>? UnknownMembers { get; set; }
    }

    public sealed class KeepingInner : IKeepsUnknownMembers
    {
        public int x;
        public List<KeyValuePair<string, System.Text.Json.JsonElement>>? UnknownMembers { get; set; }
    }

    [Fact]
    public void A_record_that_keeps_unknown_members_writes_them_back_after_its_own_at_every_depth()
    {
        // A member whose text does not decode cannot be written back: it goes.
        const string newer = """{"later":{"a":[1,"é\n",null]},"bad":["\udc00"],"level":3,"inner":{"x":2,"y":[true]},"coins":12.5}""";

        var r = JsonRecord.FromJson<KeepingRecord>(newer);
        r.level = 4;

        // Own fields come first with the changed level, then the kept members in the order they
        // were read, so later moves behind inner although it was first in the input.
        Assert.Equal("""{"level":4,"inner":{"x":2,"y":[true]},"later":{"a":[1,"é\n",null]},"coins":12.5}""", JsonRecord.ToJson(r));
        // A second reading replaces what the first kept.
        JsonRecord.FromJsonOverwrite("""{"level":1}""", r);
        // With nothing unknown in the input the list becomes null, not empty.
        Assert.Null(r.UnknownMembers);
    }

    /// <summary>
    /// Each pair is the value written and the value expected back. They differ only for the lone
    /// surrogate, which becomes U+FFFD; the emoji is a complete pair and must survive.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "quote \" and backslash \\", "quote \" and backslash \\" },
        { "controls \u0001\u001f\u007f\n\t", "controls \u0001\u001f\u007f\n\t" },
        { "lone \ud800 surrogate", "lone \ufffd surrogate" },
        { "pair 😀 and 値", "pair 😀 and 値" },
        { "line\u2028separator", "line\u2028separator" },
    };

    [Theory]
    [MemberData(nameof(Strings))]
    public void Every_string_is_written_as_valid_json_that_reads_back(string value, string expected)
    {
        var json = JsonRecord.ToJson(new Record { names = [value] });

        // Valid UTF-16 all through (a lone surrogate cannot be stored), and no raw control character.
        Assert.Equal(json, System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(json)));
        // This holds only for the compact form, since indented output contains line breaks of its
        // own.
        Assert.DoesNotContain(json, c => c < 0x20);
        Assert.Equal(expected, JsonRecord.FromJson<Record>(json).names[0]);
    }

    /// <summary>
    /// Covers empty input, a wrong top-level kind, wrong member kinds and a number outside int's
    /// range (1e30). Member errors name the type and field.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("[1]", "expected an object")]
    [InlineData("{\"ratio\": \"fast\"}", "Record.ratio: expected a number")]
    [InlineData("{\"names\": 5}", "Record.names: expected an array")]
    [InlineData("{\"first\": 1e30}", "Record.first: expected a whole number")]
    public void Read_errors_come_back_as_error_objects(string json, string expected)
    {
        var error = JsonRecord.TryFromJson<Record>(json, out var value);
        Assert.NotNull(error);
        Assert.Null(value);
        Assert.Contains(expected, error!.Message);
    }

    [Fact]
    public void Preferences_survive_a_reload_and_an_unreadable_file_starts_empty()
    {
        Preferences.SetString("name", "値");
        Preferences.SetInt("count", 42);
        Preferences.SetFloat("ratio", 0.25f);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal("値", Preferences.GetString("name"));
        Assert.Equal(42, Preferences.GetInt("count"));
        Assert.Equal(0.25f, Preferences.GetFloat("ratio"));
        Assert.Equal(7, Preferences.GetInt("name", 7)); // wrong type gives the default

        // The good values are still in memory here, so the missing key also shows that a reload
        // discards them.
        File.WriteAllText(DataFolder.File(Preferences.FileName), "{ not json");
        Preferences.Reload();
        Assert.False(Preferences.HasKey("name"));
        Assert.Contains(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("unreadable"));
    }

    [Fact]
    public void Background_saves_land_in_order_and_reading_the_file_again_waits_for_them()
    {
        // Each save is a fresh snapshot written on a worker; a reload that read the file before the
        // last one landed would take old values back.
        for (int i = 1; i <= 40; i++)
        {
            // Each snapshot is about 2000 characters longer than the one before, up to some
            // 80,000. If an older one landed last, count would read below 40.
            Preferences.SetInt("count", i);
            Preferences.SetString("pad" + i, new string('x', 2000));
            Preferences.SaveInBackground();
        }
        Preferences.Reload();
        Assert.Equal(40, Preferences.GetInt("count"));

        // A plain save after background ones returns with everything on disk.
        Preferences.SetInt("count", 41);
        Preferences.SaveInBackground();
        Preferences.Save();
        // Read straight from the file, because asking Preferences would only show the value in
        // memory.
        Assert.Contains("\"count\": 41", File.ReadAllText(DataFolder.File(Preferences.FileName)));
    }

    [Fact]
    public void An_ending_engine_context_finishes_its_background_saves()
    {
        var folder = Path.Combine(_f.Root, "ending");
        var context = new EngineContext();
        // The scope ends before the context is disposed, so Dispose must finish the pending write
        // while this context is no longer the current one.
        using (EngineContext.Enter(context))
        {
            DataFolder.Set(folder);
            // Many keys make the write long enough to be likely still running at Dispose; the last
            // key set must be in the file.
            for (int i = 0; i < 20000; i++) Preferences.SetInt("key" + i, i);
            Preferences.SaveInBackground();
        }
        context.Dispose();
        var text = File.ReadAllText(Path.Combine(folder, Preferences.FileName));
        Assert.Contains("\"key19999\": 19999", text);
    }

    /// <summary>
    /// "Prefabs/../../x" enters one folder and climbs two, ending outside. "./a" and "a//b" would
    /// stay inside but are refused as well: only plain names joined by single forward slashes pass.
    /// </summary>
    [Theory]
    [InlineData("Prefabs/CoreServices", true)]
    [InlineData("LevelTables/orig", true)]
    [InlineData("../secret", false)]
    [InlineData("Prefabs/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/x", false)]
    [InlineData("a\\b", false)]
    [InlineData("a\0b", false)]
    [InlineData("a//b", false)]
    [InlineData("./a", false)]
    [InlineData("", false)]
    public void Resource_paths_cannot_leave_the_content_folder(string path, bool safe)
    {
        Assert.Equal(safe, ResourcePath.IsSafe(path));
    }

    [Fact]
    public void A_refused_path_is_logged_and_loads_nothing()
    {
        File.WriteAllText(Path.Combine(_f.Root, "outside.json"), "{}");
        Assert.Null(Resources.Load<TextResource>("../outside"));
        // The logged refusal tells this null apart from that of a file merely not found.
        Assert.Contains(_f.Logged, l => l.Type == LogType.Error && l.Text.Contains("refused"));
        _f.WriteContent("Texts/inside.json", "{\"a\":1}");
        Assert.Equal("{\"a\":1}", Resources.Load<TextResource>("Texts/inside")!.Text);
    }

    [Fact]
    public void Dispatcher_runs_work_from_other_threads_on_the_main_thread_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var rt = Runtime.Current;
        var worker = new Thread(() => rt.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        worker.Join();
        // Join guarantees that Post has already run, so the untouched -1 proves it only queued the
        // work. The next frame runs it on the thread that calls Frame.
        Assert.Equal(-1, ranOn);
        _f.Loop.Frame(1f / 60f);
        Assert.Equal(mainThread, ranOn);
        Assert.NotEqual(-1, ranOn);
    }
}
