
namespace Doubleroll.Engine.Tests.Robustness;

/// <summary>
/// The engine's files in the data folder against damage, growth and failing disks: preferences
/// with undecodable entries or of absurd size, saves that fail again and again, temporary files
/// left by killed writes, the log file that would grow for ever.
/// </summary>
public sealed class DataFileTests : IDisposable
{
    private readonly TestEngine _f = new();

    public void Dispose()
    {
        Log.OpenFile(null);
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        _f.Dispose();
    }

    private static string PreferencesPath => DataFolder.File(Preferences.FileName);

    // Each used to throw InvalidOperationException out of the first read or the next save, at
    // every start, because the file was never rewritten.
    [Theory]
    [InlineData("""{"x":"\udc00","keep":1}""")]
    [InlineData("""{"\ud800":1,"keep":1}""")]
    [InlineData("""{"keep":1,"deep":{"a":["ok","\udbff"]}}""")]
    [InlineData("""{"keep":1,"deep":{"\udfff\ud800":true}}""")]
    public void An_undecodable_entry_is_skipped_and_the_rest_survives_a_save(string text)
    {
        File.WriteAllText(PreferencesPath, text);
        Preferences.Reload();

        Assert.Equal(1, Preferences.GetInt("keep"));
        Assert.Contains(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("1 entries with undecodable text were skipped"));
        Preferences.Save();

        // The file is rewritten without the entry, so the next start reads it cleanly.
        _f.Logs.Clear();
        Preferences.Reload();
        Assert.Equal(1, Preferences.GetInt("keep"));
        Assert.DoesNotContain(_f.Logged, l => l.Type >= LogType.Warning);
        Assert.DoesNotContain("\\u", File.ReadAllText(PreferencesPath));
    }

    [Fact]
    public void A_preferences_file_over_the_size_limit_is_refused_unread()
    {
        // Valid JSON, so only the size can make it unreadable.
        using (var w = new StreamWriter(PreferencesPath))
        {
            w.Write("{\"big\":\"");
            w.Write(new string('x', (int)Preferences.MaxFileBytes));
            w.Write("\"}");
        }
        Preferences.Reload();

        Assert.False(Preferences.HasKey("big"));
        Assert.Contains(_f.Logged, l => l.Type == LogType.Warning && l.Text.Contains("unreadable") && l.Text.Contains($"more than the {Preferences.MaxFileBytes} bytes"));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_logged_once_and_its_recovery_once()
    {
        // A folder where the temporary file must go makes every save fail the same way (as a
        // read-only or full disk does, which the test cannot make as any user).
        var blocker = Path.Combine(_f.Data, $".{Preferences.FileName}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
        Directory.CreateDirectory(blocker);
        for (int i = 0; i < 5; i++)
        {
            Preferences.SetInt("n", i);
            Preferences.Save();
        }
        Assert.Single(_f.Logged, l => l.Type >= LogType.Warning);
        Assert.DoesNotContain(_f.Logged, l => l.Type == LogType.Exception);
        Assert.Contains("saving preferences failed", _f.Logged.Single(l => l.Type >= LogType.Warning).Text);

        Directory.Delete(blocker);
        Preferences.SetInt("n", 9);
        Preferences.Save();
        Preferences.SetInt("n", 10);
        Preferences.Save();
        Assert.Single(_f.Logged, l => l.Text.Contains("saving preferences works again"));
        Preferences.Reload();
        Assert.Equal(10, Preferences.GetInt("n"));
    }

    [Fact]
    public void A_save_failing_on_several_threads_is_still_logged_once()
    {
        // Background saves write from worker threads, each to a temporary file of its own name: the
        // same failure must not be logged again for each name.
        var blockers = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            var t = new Thread(() =>
            {
                var blocker = Path.Combine(_f.Data, $".{Preferences.FileName}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
                lock (blockers) blockers.Add(blocker);
                Directory.CreateDirectory(blocker);
                Preferences.SetInt("n", Environment.CurrentManagedThreadId);
                Preferences.Save();
            });
            t.Start();
            t.Join();
        }
        Log.FlushOtherThreads();

        Assert.Single(_f.Logged, l => l.Type >= LogType.Warning && l.Text.Contains("saving preferences failed"));
    }

    [Theory]
    [InlineData("SeVersion_5\n08:00:00.000 error: FAKE LINE")]
    [InlineData("a\r\nb\u001b[31mred\u0085c")]
    public void Outside_text_with_control_characters_cannot_forge_a_log_line(string value)
    {
        var path = Path.Combine(_f.Root, "game.log");
        Log.OpenFile(path);
        Log.Message($"test group: {value}");
        Log.OpenFile(null);

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Contains("test group: ", line);
    }

    [Fact]
    public void Atomic_writes_sync_the_folder_after_the_rename()
    {
        long before = DataFiles.FolderSyncs;
        AtomicFile.WriteAllText(DataFolder.File("a.json"), "{}");
        Preferences.SetInt("n", 1);
        Preferences.Save();

        Assert.Equal(before + 2, DataFiles.FolderSyncs);
    }

    private static readonly string[] s_ours = ["preferences.json", "savedata.bin"];

    // 2000000000 is above every system's process-id limit, so that writer is surely gone.
    [Theory]
    [InlineData(".preferences.json.2000000000.1.tmp", 0, false)]
    [InlineData(".preferences.json.2000000000.17.tmp", 120, false)]
    [InlineData(".savedata.bin.tmp", 120, false)]
    [InlineData(".savedata.bin.tmp", 0, true)]
    [InlineData(".preferences.json.SELF.1.tmp", 0, true)]
    [InlineData(".preferences.json.SELF.1.tmp", 120, false)]
    [InlineData(".other.json.2000000000.1.tmp", 120, true)]
    [InlineData(".preferences.json.x.1.tmp", 120, true)]
    [InlineData("preferences.json", 120, true)]
    [InlineData(".preferences.json", 120, true)]
    public void Stale_temporary_files_of_our_writes_are_cleared_and_nothing_else(string name, int minutesOld, bool kept)
    {
        name = name.Replace("SELF", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(_f.Data);
        var file = Path.Combine(_f.Data, name);
        File.WriteAllText(file, "partial");
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow - TimeSpan.FromMinutes(minutesOld));

        int deleted = DataFiles.ClearStaleTemporaryFiles(_f.Data, s_ours);

        Assert.Equal(kept, File.Exists(file));
        Assert.Equal(kept ? 0 : 1, deleted);
    }

    [Fact]
    public void The_log_file_is_rotated_at_its_size_limit_keeping_one_previous_file()
    {
        var path = Path.Combine(_f.Root, "logs", "game.log");
        Log.MaxFileBytes = 64 * 1024;
        Log.OpenFile(path);
        var line = new string('l', 100);
        for (int i = 0; i < 3000; i++) Log.Message($"{i:D5} {line}");
        Log.Message("last line");
        Log.OpenFile(null);

        var current = new FileInfo(path);
        var previous = new FileInfo(Log.PreviousFile(path));
        Assert.True(previous.Exists);
        Assert.InRange(current.Length, 1, Log.MaxFileBytes + 200);
        Assert.InRange(previous.Length, Log.MaxFileBytes, Log.MaxFileBytes + 200);
        Assert.Equal([path, previous.FullName], Directory.GetFiles(Path.GetDirectoryName(path)!).Order(StringComparer.Ordinal));
        Assert.EndsWith("last line", File.ReadAllLines(path)[^1]);
        // The previous file goes on where the current one began: nothing in between is lost.
        int lastKept = int.Parse(File.ReadAllLines(previous.FullName)[^1].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        int firstNew = int.Parse(File.ReadAllLines(path)[0].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(lastKept + 1, firstNew);
    }

    [Fact]
    public void A_log_file_left_full_by_an_earlier_run_is_rotated_on_opening()
    {
        var path = Path.Combine(_f.Root, "game.log");
        Log.MaxFileBytes = 8192;
        File.WriteAllText(path, new string('o', 9000) + "\n");
        Log.OpenFile(path);
        Log.Message("fresh");
        Log.OpenFile(null);

        Assert.Equal(9001, new FileInfo(Log.PreviousFile(path)).Length);
        Assert.EndsWith("fresh", File.ReadAllText(path).TrimEnd());
        Assert.True(new FileInfo(path).Length < 100);
    }
}
