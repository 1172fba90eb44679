/*
 * Checks how the player's record travels between memory and the save file in the test engine's
 * data folder. A test either puts a file there, often sealed with WeakEncrypter under the build's
 * save key, and loads it, or changes a record, saves it and reads the file back. Load ties the
 * record to the FileWriter it is given and Save goes through that writer, so file checks after a
 * successful save first wait until nothing is pending. Failures are told apart by their LogType,
 * which is why tests count log lines and clear the log before the step under test.
 */
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Services;

/// <summary>
/// Environment variables belong to the whole process, and two tests below change them; xunit does
/// not run classes of one collection in parallel with each other.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class SaveDataTests : IDisposable
{
    private readonly TestEngine _ctx = new(checkoutContent: true);

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Looked up at each use, so it follows BuildSettings.Reload. A test that needs a file sealed
    /// with the good key must write it before it changes the environment variable.
    /// </summary>
    private static string Key => BuildSettings.SaveKey!;

    private string SavedText()
    {
        var text = WeakEncrypter.Decrypt(File.ReadAllBytes(_ctx.SavePath()), Key);
        Assert.NotNull(text);
        return text;
    }

    /// <summary>
    /// Save leaves the write to the record's FileWriter, so the file may be read only once
    /// PendingCount is back to zero. The record must come from SaveData.Load with a writer; one
    /// made with new has none.
    /// </summary>
    private void SaveAndWait(SaveData data)
    {
        data.Save();
        Assert.True(TestEngine.Pump(() => data.FileWriter!.PendingCount == 0));
    }

    [Fact]
    public void Save_writes_indented_json_with_base_members_first_in_declaration_order()
    {
        var writer = new FileWriter();
        var data = SaveData.Load(writer);
        data.level = 6;
        data.SetVibration(true);
        // Two slots with only the first one set: the untouched second slot is null in memory and
        // must appear as an empty string in the text.
        data.SetTestGroupCount(2);
        data.SetTestGroup(0, "SeVersion_17");

        SaveAndWait(data);

        const string expected = """
            {
                "testGroups": [
                    "SeVersion_17",
                    ""
                ],
                "gdprAccepted": false,
                "canSkipGdprCheck": false,
                "playTime": 0,
                "storeReviewRequested": false,
                "testGroupNoneAssigned": false,
                "vibrationEnabled": true,
                "level": 6,
                "rendererLevel": 0
            }
            """;
        // The whole text is compared, so member order, four-space indent and line ends all count.
        // The literal takes its line ends from the source file, hence the change to plain \n.
        Assert.Equal(expected.ReplaceLineEndings("\n"), SavedText());
    }

    [Fact]
    public void A_saved_record_loads_back_with_every_field()
    {
        var data = SaveData.Load(new FileWriter());
        data.level = 12;
        data.rendererLevel = 3;
        data.SetVibration(true);
        data.SetTestGroupCount(6);
        data.SetTestGroup(5, "LevelTable_b");
        SaveAndWait(data);
        _ctx.Logs.Clear();

        // A second writer, distinct from the one that saved, shows that Load attaches the instance
        // it is handed.
        var writer = new FileWriter();
        var back = SaveData.Load(writer);

        Assert.Same(writer, back.FileWriter);
        Assert.Equal((12, 3, true, 6, "LevelTable_b"), (back.level, back.rendererLevel, back.VibrationEnabled, back.TestGroupCount, back.GetTestGroup(5)));
        Assert.Empty(_ctx.Logs.Of(LogType.Exception));
    }

    [Fact]
    public void Unknown_members_are_kept_and_written_back_and_missing_ones_stay_fresh()
    {
        // The record knows neither "later" nor "coins", and the file lacks the vibration and test
        // group members. The nested value holds a non-ASCII letter and an escaped line break, so a
        // copy that mangled either would show.
        File.WriteAllBytes(_ctx.SavePath(), WeakEncrypter.Encrypt("{\"level\":5,\"later\":{\"x\":[1,\"é\\n\"]},\"coins\":12}", Key));

        var data = SaveData.Load(new FileWriter());

        Assert.Equal((5, false, 0), (data.level, data.VibrationEnabled, data.TestGroupCount));
        Assert.Empty(_ctx.Logs.Of(LogType.Exception));

        data.level = 6;
        SaveAndWait(data);
        // Parsed rather than compared as text, because the place and escaping of the kept members
        // do not matter here, only their values.
        var written = System.Text.Json.JsonDocument.Parse(SavedText()).RootElement;
        Assert.Equal(6, written.GetProperty("level").GetInt32());
        Assert.Equal(12, written.GetProperty("coins").GetInt32());
        Assert.Equal("é\n", written.GetProperty("later").GetProperty("x")[1].GetString());
    }

    /// <summary>
    /// Only names, so each case is readable in the test list; WriteBadFile turns a name into bytes.
    /// A name added here needs a case there, or that method throws ArgumentException.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "missing", "empty", "three bytes", "random bytes", "bit flip", "cut short", "good check over non-JSON text",
        "JSON array", "JSON number", "member of the wrong type", "level out of range", "deep nesting", "huge", "over the size limit",
    };

    private void WriteBadFile(string name)
    {
        // The fixed seed gives the same bytes on every run, so a failing case can be repeated.
        var rng = new Random(5);
        byte[] Random(int n) { var b = new byte[n]; rng.NextBytes(b); return b; }
        byte[] Sealed(string text) => WeakEncrypter.Encrypt(text, Key);
        var good = Sealed("{\"level\":9}");
        switch (name)
        {
            case "missing": return;
            case "empty": File.WriteAllBytes(_ctx.SavePath(), []); return;
            case "three bytes": File.WriteAllBytes(_ctx.SavePath(), [1, 2, 3]); return;
            case "random bytes": File.WriteAllBytes(_ctx.SavePath(), Random(1000)); return;
            // One changed bit at unchanged length. This case is also used alone below to check the
            // mismatch message.
            case "bit flip": good[7] ^= 1; File.WriteAllBytes(_ctx.SavePath(), good); return;
            case "cut short": File.WriteAllBytes(_ctx.SavePath(), good[..^1]); return;
            // Sealed with the right key, so it decrypts; from here down to the deep nesting case,
            // only reading the JSON can reject the content.
            case "good check over non-JSON text": File.WriteAllBytes(_ctx.SavePath(), Sealed("level = 9")); return;
            case "JSON array": File.WriteAllBytes(_ctx.SavePath(), Sealed("[{\"level\":9}]")); return;
            case "JSON number": File.WriteAllBytes(_ctx.SavePath(), Sealed("9")); return;
            // The valid level comes before the wrong member. The test still expects level 0, so a
            // half-read record must not leak out.
            case "member of the wrong type": File.WriteAllBytes(_ctx.SavePath(), Sealed("{\"level\":9,\"testGroups\":\"a\"}")); return;
            // 99999999999 is above the int maximum of 2147483647.
            case "level out of range": File.WriteAllBytes(_ctx.SavePath(), Sealed("{\"level\":99999999999}")); return;
            case "deep nesting": File.WriteAllBytes(_ctx.SavePath(), Sealed("{\"level\":" + new string('[', 5000) + new string(']', 5000) + "}")); return;
            case "huge": File.WriteAllBytes(_ctx.SavePath(), Random(8 * 1024 * 1024)); return;
            case "over the size limit":
                // SetLength makes the file one byte longer than the limit without building that
                // content in memory.
                using (var fs = File.Create(_ctx.SavePath())) fs.SetLength(WeakEncrypter.MaxFileBytes + 1);
                return;
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Any_bad_or_missing_file_gives_a_fresh_record_and_a_bad_one_one_logged_exception(string badFile)
    {
        WriteBadFile(badFile);
        // Null for the missing file and for files of a million bytes or more, such as the 8 MiB
        // one, which are then left out of the unchanged-file check.
        byte[]? before = File.Exists(_ctx.SavePath()) && new FileInfo(_ctx.SavePath()).Length < 1_000_000 ? File.ReadAllBytes(_ctx.SavePath()) : null;
        var writer = new FileWriter();

        var data = SaveData.Load(writer);

        Assert.Same(writer, data.FileWriter);
        Assert.Equal((0, 0, false, 0, 0.0, false), (data.level, data.rendererLevel, data.VibrationEnabled, data.TestGroupCount, data.PlayTime, data.TestGroupAssigned));
        // A missing file is the normal first start: a plain line, no exception.
        Assert.Equal(badFile == "missing" ? 0 : 1, _ctx.Logs.Of(LogType.Exception).Count());
        // The bad file stays until the next save replaces it.
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(_ctx.SavePath()));
    }

    [Fact]
    public void An_unusable_data_folder_gives_a_fresh_record_and_a_save_that_only_warns()
    {
        // A plain file stands where a parent folder would have to be, so the data folder below it
        // cannot be created.
        var blocker = Path.Combine(_ctx.Data, "blocker");
        File.WriteAllText(blocker, "");
        DataFolder.Set(Path.Combine(blocker, "data"));

        var data = SaveData.Load(new FileWriter());
        data.level = 2;
        data.Save();

        // Checked without pumping: the save must leave nothing queued that would be retried later.
        Assert.Equal(0, data.FileWriter!.PendingCount);
        Assert.Single(_ctx.Logs.Of(LogType.Exception));
        Assert.Single(_ctx.Logs.Of(LogType.Warning));
    }

    [Fact]
    public void A_check_mismatch_is_logged_with_its_message()
    {
        WriteBadFile("bit flip");

        SaveData.Load(new FileWriter());

        Assert.Contains("hash value not match.", Assert.Single(_ctx.Logs.Of(LogType.Exception)));
    }

    /// <summary>
    /// Columns are the existing groups, the requested count and the expected groups. Null means a
    /// record whose groups were never sized; eight groups with a request for six stay eight.
    /// </summary>
    public static TheoryData<string[]?, int, string?[]> GroupCounts => new()
    {
        { null, 6, [null, null, null, null, null, null] },
        { ["a", "b"], 6, ["a", "b", null, null, null, null] },
        { ["a", "b", "c", "d", "e", "f", "g", "h"], 6, ["a", "b", "c", "d", "e", "f", "g", "h"] },
        { ["a", "b"], 2, ["a", "b"] },
    };

    [Theory]
    [MemberData(nameof(GroupCounts))]
    public void SetTestGroupCount_grows_keeping_the_front_and_never_shrinks(string[]? existing, int count, string?[] expected)
    {
        var data = new SaveData();
        if (existing is not null)
        {
            data.SetTestGroupCount(existing.Length);
            for (int i = 0; i < existing.Length; i++) data.SetTestGroup(i, existing[i]);
        }

        data.SetTestGroupCount(count);

        Assert.Equal(expected, Enumerable.Range(0, data.TestGroupCount).Select(data.GetTestGroup));
    }

    /// <summary>
    /// The expected null for index 6 and -1 also fixes the reading side: GetTestGroup outside the
    /// array returns null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(6, "x", null)]   // past the end: ignored
    [InlineData(-1, "x", null)]
    [InlineData(5, null, "")]    // an absent value is stored as the empty string
    [InlineData(0, "SeVersion_17", "SeVersion_17")]
    public void SetTestGroup_stores_inside_the_array_only(int index, string? value, string? expectedAtIndex)
    {
        var data = new SaveData();
        data.SetTestGroupCount(6);

        data.SetTestGroup(index, value);

        Assert.Equal(6, data.TestGroupCount);
        Assert.Equal(expectedAtIndex, data.GetTestGroup(index));
    }

    /// <summary>
    /// The stored flag alone makes TestGroupAssigned true, with no groups present. Even a request
    /// for zero groups, which adds no slot, must clear it.
    /// </summary>
    [Fact]
    public void Resizing_clears_the_none_assigned_flag()
    {
        File.WriteAllBytes(_ctx.SavePath(), WeakEncrypter.Encrypt("{\"testGroupNoneAssigned\":true}", Key));
        var data = SaveData.Load(new FileWriter());
        Assert.True(data.TestGroupAssigned);

        data.SetTestGroupCount(0);

        Assert.False(data.TestGroupAssigned);
    }

    /// <summary>
    /// Each UpdatePlayTime adds the current frame's scaled time, so it is called once after each
    /// frame: 2 x 0.1 + 2 x 0.05 = 0.3.
    /// </summary>
    [Fact]
    public void Play_time_counts_scaled_frame_time()
    {
        var loop = new GameLoop(Runtime.Current);
        GameTime.TimeScale = 2f;
        var data = new SaveData();

        loop.Frame(0.1f);
        data.UpdatePlayTime();
        loop.Frame(0.05f);
        data.UpdatePlayTime();

        Assert.Equal(0.3, data.PlayTime, 5);
    }

    [Fact]
    public void A_record_without_a_writer_is_not_saved_and_says_so()
    {
        new SaveData().Save();

        Assert.False(File.Exists(_ctx.SavePath()));
        Assert.Contains("no file writer", Assert.Single(_ctx.Logs.Of(LogType.Error)));
    }

    [Theory]
    [InlineData("DOUBLEROLL_SAVE_CHECK_MULTIPLIER", "4", "save check multiplier is even")]
    [InlineData("DOUBLEROLL_SAVE_KEY", "short", "save key is unusable")]
    public void Refused_save_settings_are_named_at_load_and_save_and_the_file_is_not_called_damaged(string variable, string value, string reason)
    {
        // Written while the good key is still in force; the last check needs this file to be
        // readable again.
        File.WriteAllBytes(_ctx.SavePath(), WeakEncrypter.Encrypt("{\"level\":9}", Key));
        Environment.SetEnvironmentVariable(variable, value);
        try
        {
            BuildSettings.Reload();
            _ctx.Logs.Clear();
            var data = SaveData.Load(new FileWriter());
            data.level = 10;
            data.Save();

            // An exception in the log is the sign of a damaged file. Refused settings must show up
            // as errors that give the reason instead.
            Assert.Empty(_ctx.Logs.Of(LogType.Exception));
            Assert.Contains(_ctx.Logs.Of(LogType.Error), t => t.StartsWith("SaveData.Load: ", StringComparison.Ordinal) && t.Contains(reason));
            Assert.Contains(_ctx.Logs.Of(LogType.Error), t => t.StartsWith("SaveData.Save(): ", StringComparison.Ordinal) && t.Contains(reason));
            Assert.DoesNotContain(_ctx.Logs.Of(LogType.Error), t => t.Contains("has no save key"));
        }
        finally
        {
            // Null removes the variable, and only Reload makes the settings follow. Both must
            // happen before the final load, which finds level 9 and so proves that the save of 10
            // never reached the file.
            Environment.SetEnvironmentVariable(variable, null);
            BuildSettings.Reload();
        }
        Assert.Equal(9, SaveData.Load(new FileWriter()).level);
    }

    /// <summary>
    /// Unlike the test above, the record is loaded while the key is good and the key is lost only
    /// before the save. A record that loaded well must still not be written without a usable key.
    /// </summary>
    [Fact]
    public void Without_a_save_key_nothing_overwrites_the_file()
    {
        File.WriteAllBytes(_ctx.SavePath(), WeakEncrypter.Encrypt("{\"level\":9}", Key));
        var data = SaveData.Load(new FileWriter());
        Environment.SetEnvironmentVariable("DOUBLEROLL_SAVE_KEY", "short");
        try
        {
            BuildSettings.Reload();
            data.level = 10;
            data.Save();

            Assert.Equal(0, data.FileWriter!.PendingCount);
            BuildSettings.Reload();
        }
        finally
        {
            Environment.SetEnvironmentVariable("DOUBLEROLL_SAVE_KEY", null);
            BuildSettings.Reload();
        }
        Assert.Equal(9, SaveData.Load(new FileWriter()).level);
    }

    /// <summary>
    /// The content is irrelevant to deletion, so four arbitrary bytes do. The second call finds no
    /// file and must log a plain message rather than throw.
    /// </summary>
    [Fact]
    public void Delete_removes_the_file_and_reports_a_missing_one()
    {
        File.WriteAllBytes(_ctx.SavePath(), [1, 2, 3, 4]);

        SaveDataBase.Delete();
        Assert.False(File.Exists(_ctx.SavePath()));

        SaveDataBase.Delete();
        Assert.Contains(_ctx.Logs.Of(LogType.Message), m => m.StartsWith("セーブファイルはなかった。message=", StringComparison.Ordinal));
    }
}
