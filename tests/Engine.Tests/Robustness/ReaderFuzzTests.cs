/*
 * Feeds mutated JSON to the preferences, template and record readers and requires that nothing is
 * thrown. One theory runs once per reader name, picks the matching Fuzz method and gives it a
 * seeded JsonFuzzer. Each method passes the fuzzer a function that makes an input from a
 * well-formed seed text, a body that reads it, and a function that turns the input into text. A
 * body reports a broken rule by throwing, and the test passes only with zero escapes.
 */
using System.Numerics;
using Doubleroll.Engine.Tests.Core;
using Xunit.Abstractions;

namespace Doubleroll.Engine.Tests.Robustness;

/// <summary>Every kind of value the record reader converts, for the fuzzed record text.</summary>
public sealed class FuzzRecord
{
    public string name = "";
    /// <summary>
    /// The elements may be null because the seed text has a null among its tags.
    /// </summary>
    public string?[] tags = [];
    public int count;
    public long big;
    public byte small;
    public decimal money;
    public float ratio;
    public double exact;
    public bool flag;
    public DataTests.Mode mode;
    public Vector2 at;
    public Vector3 where;
    public Vector4 span;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public List<DataTests.Inner> inner = new();
    public DataTests.Inner? one;
}

/// <summary>
/// Malformed text against the engine's readers of outside text (preferences file, templates,
/// JSON records): no exception may escape a reader, each bad input takes the
/// reader's unreadable path, and a preferences file read this way saves and reloads cleanly.
/// Lone UTF-16 surrogate escapes used to crash start-up for good through the first two.
/// </summary>
public sealed class ReaderFuzzTests : IDisposable
{
    private const int BoundedCases = 2000;

    private readonly TestEngine _f = new();
    private readonly ITestOutputHelper _output;

    public ReaderFuzzTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The first value is itself JSON held in a string, so mutations also hit escaped quotes. In a
    /// raw literal the backslashes reach the file as written.
    /// </summary>
    private const string PreferencesText = """
        {
            "Nubrak.HyperCasual.SystemService.SaveData": "{\"totalPlayTime\":12.5,\"vibrationEnabled\":true,\"testGroupValues\":[\"SeVersion_18\",\"\"]}",
            "count": 42,
            "name": "値",
            "ratio": 0.25
        }
        """;

    /// <summary>
    /// Written once and left unmutated. The level template refers to it by path, both as a prefab
    /// value and as a child, so it must exist before the first case runs.
    /// </summary>
    private const string BallTemplate = """
        { "name": "Ball", "tag": "Ball", "components": [ { "type": "TplLink", "number": 4, "label": "四" } ] }
        """;

    /// <summary>
    /// Covers the forms a template can take: positions as arrays and as objects, references by path
    /// and empty ones, nested children, and a child made from another template with values
    /// overridden through "set".
    /// </summary>
    private const string LevelTemplate = """
        {
          "name": "Level", "tag": "Untagged", "active": true, "position": [0, 1, 2], "rotation": [0, 90, 0], "scale": [1, 1, 1],
          "components": [ { "type": "TplLink", "number": 7, "speed": 1.5, "label": "七", "offset": [1, 2, 3], "_tint": "#FF8000",
                            "target": { "ref": "Road/End" }, "peer": { "ref": "Road" }, "pivot": { "ref": "Road/End" },
                            "prefab": { "template": "Prefabs/Ball" }, "group": [ { "ref": "Road" }, { "ref": "" } ] },
                          { "type": "TplOther", "enabled": false, "value": 3 } ],
          "children": [
            { "name": "Road", "components": [ { "type": "TplLink", "peer": { "ref": "", "component": "TplLink" } } ],
              "children": [ { "name": "End", "active": false, "position": { "x": 1, "y": 2, "z": 3 } } ] },
            { "template": "Prefabs/Ball", "name": "Ball8", "position": [5, 0, 0], "set": { "TplLink.number": 8, "TplLink.label": "八" } }
          ]
        }
        """;

    /// <summary>
    /// Values at the edges of their types: 9007199254740993 is 2^53 + 1, which a double cannot hold
    /// exactly, 255 is the largest byte, and 1e-300 fits a double but would become 0 as a float.
    /// Vectors appear both as arrays and as objects.
    /// </summary>
    private const string RecordText = """
        { "name": "a", "tags": ["x", null, "日"], "count": -3, "big": 9007199254740993, "small": 255, "money": 1.25,
          "ratio": 0.5, "exact": 1e-300, "flag": true, "mode": "B", "at": [1, 2], "where": {"x": 1, "y": 2, "z": 3},
          "span": [1, 2, 3, 4], "turn": {"x": 0, "y": 0, "z": 0, "w": 1}, "tint": [1, 0.5, 0],
          "inner": [{"x": 1}, {"x": 2}], "one": {"x": 3} }
        """;

    public static TheoryData<string> Readers => ["preferences", "template", "record"];

    [Theory]
    [MemberData(nameof(Readers))]
    public void No_exception_escapes_a_reader_of_outside_text(string reader)
    {
        // The seed depends on the name's length (11, 8 and 6), so each reader gets its own
        // sequence and the same one in every run. A new name of equal length would share a seed.
        var fuzzer = new JsonFuzzer(JsonFuzzer.SeedOr(reader.Length * 7919 + 20261224));
        int cases = JsonFuzzer.Cases(BoundedCases);
        // The last arm takes every other name, so a reader added to Readers needs its own arm here
        // or the record reader is fuzzed in its place.
        var outcome = reader switch
        {
            "preferences" => FuzzPreferences(fuzzer, cases),
            "template" => FuzzTemplates(fuzzer, cases),
            _ => FuzzRecords(fuzzer, cases),
        };
        _output.WriteLine(outcome.ToString());
        Assert.True(outcome.Escapes == 0, outcome.ToString());
    }

    private FuzzOutcome FuzzPreferences(JsonFuzzer fuzzer, int cases)
    {
        var path = DataFolder.File(Preferences.FileName);
        // Mutates bytes rather than text, so the file can also hold invalid UTF-8.
        return fuzzer.Run("preferences", cases, z => z.NextBytes(PreferencesText), bytes =>
        {
            File.WriteAllBytes(path, bytes);
            Preferences.Reload();
            _ = Preferences.GetString("name");
            _ = Preferences.GetFloat("ratio");
            // The value to look for after the reload. It is the input's length, so it varies with
            // the input.
            Preferences.SetInt("fuzz", bytes.Length);
            Preferences.Save();
            // Whatever was read, the file it saves must read back whole.
            _f.Logs.Clear();
            // Reading the damaged input may warn, so the log was emptied first and only this
            // second read has to be silent. The default of -1 can be no length, so a lost key is
            // noticed even for an empty input.
            Preferences.Reload();
            if (Preferences.GetInt("fuzz", -1) != bytes.Length || _f.Logged.Any(l => l.Type >= LogType.Warning))
                throw new InvalidOperationException("the saved preferences did not read back cleanly: " + File.ReadAllText(path));
        }, bytes => System.Text.Encoding.UTF8.GetString(bytes));
    }

    private FuzzOutcome FuzzTemplates(JsonFuzzer fuzzer, int cases)
    {
        _f.WriteContent("Prefabs/Ball.prefab.json", BallTemplate);
        var file = Path.Combine(_f.Content, "Prefabs", "Fuzz.prefab.json");
        return fuzzer.Run("template", cases, z => z.Next(LevelTemplate), text =>
        {
            File.WriteAllText(file, text);
            // Every case uses the same path, so a cached template would hide the text just
            // written.
            Resources.ClearCache();
            _f.Logs.Clear();
            var template = Template.Load("Prefabs/Fuzz");
            if (template is null)
            {
                // Refusing bad text is fine, but only with an error in the log; the log was
                // cleared above, so an earlier case's error cannot satisfy this.
                if (!_f.Logged.Any(l => l.Type == LogType.Error)) throw new InvalidOperationException("a refused template was not logged");
                return;
            }
            var copy = template.Instantiate();
            // Destroyed at once, so that thousands of copies do not pile up in the engine.
            EngineObject.DestroyImmediate(copy);
        }, text => text);
    }

    private static FuzzOutcome FuzzRecords(JsonFuzzer fuzzer, int cases) =>
        fuzzer.Run("record", cases, z => z.Next(RecordText), text =>
        {
            var error = JsonRecord.TryFromJson<FuzzRecord>(text, out var value);
            // Exactly one of the two must be null: a record without an error, or an error without
            // a record. Both or neither fails.
            if ((error is null) == (value is null)) throw new InvalidOperationException("neither a record nor an error came back");
            var target = new FuzzRecord();
            // Overwriting reports bad text by throwing, so JsonRecordException is an accepted
            // answer here and any other exception escapes. The target is new each time, so no case
            // sees fields set by an earlier one.
            try { JsonRecord.FromJsonOverwrite(text, target); }
            catch (JsonRecordException) { }
        }, text => text);
}
