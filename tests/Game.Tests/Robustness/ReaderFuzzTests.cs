/*
 * Feeds damaged variants of known-good documents to the code that parses them, and fails if
 * anything throws. The theory runs once per name in Readers, and a switch sends that name to one
 * Fuzz method. Each of those hands JsonFuzzer a way to damage its sample, a body that puts the
 * result where the reader looks and then calls the reader, and a way to show the input as text.
 * The bodies also throw on a broken rule of their own, so wrong results count as escapes along
 * with crashes. They work through static state (Resources and the settings classes) as well as the
 * test's data folder, which Dispose resets.
 */
using Doubleroll.Engine;
using Doubleroll.Game.Tests.Services;
using Doubleroll.Sdk;
using Nubrak;
using Nubrak.HyperCasual;
using Xunit.Abstractions;

namespace Doubleroll.Game.Tests.Robustness;

/// <summary>
/// Malformed text against the game's readers of outside text (the save, the remote-config cache,
/// level tables, the stand-ins' settings, the system record, the build settings): no exception may
/// escape a reader, and each bad input takes the reader's unreadable path. A save holding a lone UTF-16 surrogate
/// escape, scrambled with a valid check value, used to crash every start-up.
/// </summary>
public sealed class ReaderFuzzTests : IDisposable
{
    private const int BoundedCases = 2000;

    private readonly TestEngine _ctx = new(checkoutContent: true, inMemory: true);
    private readonly ITestOutputHelper _output;

    public ReaderFuzzTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // Goes before the reload, so that the settings are not read again from the last damaged
        // text put into Resources.
        Resources.ClearCache();
        SdkSettings.Reload();
        _ctx.Dispose();
    }

    /// <summary>
    /// Declares three test groups but fills only 0 and 2, so the sample also has an unassigned
    /// slot, as well as non-ASCII text.
    /// </summary>
    private static string SaveText()
    {
        var save = new SaveData { level = 17, rendererLevel = 4 };
        save.SetTestGroupCount(3);
        save.SetTestGroup(0, "SeVersion_17");
        save.SetTestGroup(2, "LevelTable_日本");
        save.SetVibration(true);
        return JsonRecord.ToJson(save, pretty: true);
    }

    private const string CacheText = """
        { "overrideEnabled": false, "items": [ { "key": "SeVersion", "stringValue": "18" }, { "key": "BgmName", "stringValue": "曲" },
          { "key": "DeadWait", "stringValue": "1.5" }, { "key": "NativeAudio", "stringValue": "true" } ] }
        """;

    private const string TableText = """{ "levels": [ "L01_FirstRoll", "L02_LeftRight", "L03_GentleBend" ] }""";

    private const string SdkText = """
        { "analyticsCheckDelay": 0.25, "analyticsCheckStatus": "Available", "adInitDelay": 0.3, "adCountryCode": "JP",
          "adConsentDialogState": "Applies", "adFillRate": 0.9, "adLoadLatency": 1, "adStuck": false, "adRevenue": 0.004,
          "seed": 7, "reviewRequestError": "NoError", "vibratorSimulated": true }
        """;

    private static string SystemRecordText() =>
        JsonRecord.ToJson(new SystemService.SaveData(250f) { totalPlayTime = 12.5, testGroupValues = ["SeVersion_18", ""], firstOpenTime = "2026-12-24T10:00:00.0000000Z" });

    /// <summary>
    /// Undamaged, this meets the rule checked in FuzzBuildSettings: 40503 is odd. The check start
    /// is a hex string while the multiplier is a plain number, so both forms get damaged.
    /// </summary>
    private const string BuildText = """
        { "saveKey": "AAAAbbbb1234", "saveCheckMultiplier": 40503, "saveCheckStart": "0x1F", "adSdkKey": "k",
          "interstitialAdUnitId": "i", "rewardedAdUnitId": "", "bannerAdUnitId": "b", "attributionApiKey": "a", "privacyPolicyUrl": "https://x.invalid/p" }
        """;

    /// <summary>
    /// Each name needs its own arm in the switch below; one without an arm would silently run the
    /// system record case.
    /// </summary>
    public static TheoryData<string> Readers => ["save", "remote-config cache", "level table", "sdk settings", "system record", "build settings", "served tuning", "instruments"];

    [Theory]
    [MemberData(nameof(Readers))]
    public void No_exception_escapes_a_reader_of_outside_text(string reader)
    {
        // The seed comes from the name's length, which is the same in every run, unlike a .NET
        // string hash code. For "save" it is 4 * 7919 + 20261225 = 20292901. Names of equal length
        // share a seed but damage different samples.
        var fuzzer = new JsonFuzzer(JsonFuzzer.SeedOr(reader.Length * 7919 + 20261225));
        int cases = JsonFuzzer.Cases(BoundedCases);
        var outcome = reader switch
        {
            "save" => FuzzSave(fuzzer, cases),
            "remote-config cache" => FuzzCache(fuzzer, cases),
            "level table" => FuzzLevelTable(fuzzer, cases),
            "sdk settings" => FuzzSdkSettings(fuzzer, cases),
            "build settings" => FuzzBuildSettings(fuzzer, cases),
            "served tuning" => FuzzServedTuning(fuzzer, cases),
            "instruments" => FuzzInstruments(fuzzer, cases),
            _ => FuzzSystemRecord(fuzzer, cases),
        };
        // Written before the assertion, so the outcome is in the output of a passing run too.
        _output.WriteLine(outcome.ToString());
        Assert.True(outcome.Escapes == 0, outcome.ToString());
    }

    private FuzzOutcome FuzzSave(JsonFuzzer fuzzer, int cases)
    {
        var valid = SaveText();
        var key = BuildSettings.SaveKey!;
        var writer = new FileWriter();
        return fuzzer.Run("save", cases, z => z.Next(valid), text =>
        {
            // A well-formed file around damaged text: only the JSON reader stands in the way.
            File.WriteAllBytes(_ctx.SavePath(), WeakEncrypter.Encrypt(text, key));
            // Emptied for each case, so the exception count below belongs to this load only.
            _ctx.Logs.Clear();
            var data = SaveData.Load(writer);
            if (!ReferenceEquals(writer, data.FileWriter)) throw new InvalidOperationException("the record lost its writer");
            // One logged exception is the accepted sign of an unreadable record; Load must still
            // return a usable object.
            if (_ctx.Logs.Of(LogType.Exception).Count() > 1) throw new InvalidOperationException("more than one exception was logged");
            // Whatever was read must save and read back.
            data.Save();
            // The write finishes in the background, so without this wait the second load could
            // still see the damaged file.
            if (!writer.Flush(TimeSpan.FromSeconds(20))) throw new TimeoutException("the save never completed");
            // The first load may have logged its one permitted exception; the second is allowed
            // none.
            _ctx.Logs.Clear();
            var again = SaveData.Load(writer);
            if (_ctx.Logs.Of(LogType.Exception).Any() || again.level != data.level) throw new InvalidOperationException("the saved record did not read back");
        }, text => text);
    }

    private FuzzOutcome FuzzCache(JsonFuzzer fuzzer, int cases)
    {
        var path = Path.Combine(_ctx.Data, FirebaseWrapper.CacheFileName);
        // Damages bytes instead of characters, so a multi-byte character such as the one in
        // BgmName can be cut into invalid UTF-8. The decoding at the end only serves to show the
        // input, with replacement characters for such bytes.
        return fuzzer.Run("remote-config cache", cases, z => z.NextBytes(CacheText), bytes =>
        {
            File.WriteAllBytes(path, bytes);
            var data = FirebaseWrapper.LoadCachedRemoteConfig(path);
            // Null is the accepted answer for an unreadable cache. Anything else must have items
            // that can be walked without throwing.
            if (data is not null) FirebaseWrapper.DumpRemoteConfig(data.items);
        }, bytes => System.Text.Encoding.UTF8.GetString(bytes));
    }

    private FuzzOutcome FuzzLevelTable(JsonFuzzer fuzzer, int cases) =>
        fuzzer.Run("level table", cases, z => z.Next(TableText), text =>
        {
            Resources.ClearCache();
            Resources.Put("LevelTables/fuzz", new TextResource("LevelTables/fuzz", text));
            _ctx.Logs.Clear();
            var table = LevelTable.Load("fuzz", "fuzz");
            // A refused table must leave an entry of at least Error level; a null without one
            // counts as a failure.
            if (table is null && !_ctx.Logged.Any(l => l.Type >= LogType.Error)) throw new InvalidOperationException("an unusable table was not logged");
            // An index below zero must be tolerated by any table that has entries; an empty table
            // is not asked.
            if (table is { Count: > 0 }) _ = table.GetName(-1);
        }, text => text);

    private static FuzzOutcome FuzzSdkSettings(JsonFuzzer fuzzer, int cases) =>
        fuzzer.Run("sdk settings", cases, z => z.Next(SdkText), text =>
        {
            Resources.Put(SdkSettings.ResourcePath, new TextResource(SdkSettings.ResourcePath, text));
            // Reload has to follow Put, or Current could still hold the previous case's settings.
            SdkSettings.Reload();
            _ = SdkSettings.Current.adCountryCode;
        }, text => text);

    private static FuzzOutcome FuzzSystemRecord(JsonFuzzer fuzzer, int cases)
    {
        var valid = SystemRecordText();
        return fuzzer.Run("system record", cases, z => z.Next(valid), text =>
        {
            var error = JsonRecord.TryFromJson<SystemService.SaveData>(text, out var record);
            // Exactly one of the two must be null. Both null gives true == true and throws, and so
            // does both set.
            if ((error is null) == (record is null)) throw new InvalidOperationException("neither a record nor an error came back");
        }, text => text);
    }

    private static FuzzOutcome FuzzServedTuning(JsonFuzzer fuzzer, int cases)
    {
        // The sample is the real content file, so the damage follows its current shape; the
        // resource path has no extension, hence the added ".json".
        var valid = File.ReadAllText(Path.Combine(TestContent.Root, ServedTuning.ResourcePath + ".json"));
        return fuzzer.Run("served tuning", cases, z => z.Next(valid), text =>
        {
            Resources.Put(ServedTuning.ResourcePath, new TextResource(ServedTuning.ResourcePath, text));
            // A new save for each case keeps values applied by an earlier one from carrying over.
            // Its groups are sized before RemoteConfig wraps it.
            var save = new SaveData();
            save.SetTestGroupCount(RemoteConfig.TestGroupCount);
            ServedTuning.Apply(new RemoteConfig(save));
        }, text => text);
    }

    private static FuzzOutcome FuzzInstruments(JsonFuzzer fuzzer, int cases)
    {
        const string path = SoundSynthesizer.DefaultInstrumentsResource;
        var valid = File.ReadAllText(Path.Combine(TestContent.Root, path + ".json"));
        return fuzzer.Run("instruments", cases, z => z.Next(valid), text =>
        {
            Resources.Put(path, new TextResource(path, text));
            _ = SoundSynthesizer.LoadInstruments(path);
        }, text => text);
    }

    private static FuzzOutcome FuzzBuildSettings(JsonFuzzer fuzzer, int cases) =>
        fuzzer.Run("build settings", cases, z => z.Next(BuildText), text =>
        {
            Resources.Put(BuildSettings.ResourcePath, new TextResource(BuildSettings.ResourcePath, text));
            BuildSettings.Reload();
            var key = BuildSettings.SaveKey;
            // The values are discarded; reading them makes each getter run against the damaged
            // settings.
            _ = (BuildSettings.AdSdkKey, BuildSettings.InterstitialAdUnitId, BuildSettings.RewardedAdUnitId,
                BuildSettings.BannerAdUnitId, BuildSettings.AttributionApiKey, BuildSettings.PrivacyPolicyUrl);
            // A null key means the settings were refused, which is fine. A key that is offered
            // must be valid and come with an odd multiplier: 40503 % 2 is 1 and passes, 40502
            // would throw.
            if (key is not null && (!BuildSettings.IsValidSaveKey(key) || BuildSettings.SaveCheckMultiplier % 2 == 0))
                throw new InvalidOperationException("unusable save settings were accepted");
        }, text => text);
}
