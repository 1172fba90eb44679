namespace Doubleroll.Desktop.Tests;

/// <summary>
/// The program against its data folder: one it cannot use is a clean error naming the folder as
/// it was given, with or without its own log file; temporary files that killed writes left behind
/// are cleared at start, and nothing else is touched.
/// </summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doubleroll-datafolder-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // A folder below a plain file cannot be made by anyone, root included.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unusable_data_folder_is_a_clean_error_naming_it_as_given(bool ownLog)
    {
        File.WriteAllText(Path.Combine(_dir, "plain"), "not a folder");
        // The ".." keeps the given text apart from its full form, which the error shows as well.
        var given = Path.Combine(_dir, "plain", "..", "plain", "data");
        var args = new List<string> { "--headless", "--frames", "1", "--data-dir", given };
        if (ownLog) args.AddRange(["--log", Path.Combine(_dir, "own.log")]);

        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), args.ToArray());

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"error: the data folder \"{given}\"", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_writes_nothing()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var held = Engine.DataFolderLock.TryTake(data);
        Assert.NotNull(held);
        try
        {
            Assert.Null(Engine.DataFolderLock.TryTake(data));

            var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--data-dir", data);

            Assert.Equal(4, run.ExitCode);
            Assert.Contains("error: another copy of Doubleroll is running on the data folder", run.Errors);
            Assert.DoesNotContain("Unhandled exception", run.Errors);
            // Neither the log nor the preferences nor the save were touched.
            Assert.Equal([Engine.DataFolderLock.FileName], Directory.GetFiles(data).Select(Path.GetFileName));
        }
        finally
        {
            held!.Dispose();
        }

        var after = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "30", "--data-dir", data);
        Assert.Equal(0, after.ExitCode);
        Assert.True(File.Exists(Path.Combine(data, "doubleroll.log")));
    }

    [Fact]
    public void Temporary_files_left_by_killed_writes_are_cleared_at_start()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var old = DateTime.UtcNow - TimeSpan.FromHours(2);
        // 2000000000 is above every system's process-id limit: that writer is surely gone.
        string[] stale = [".preferences.json.2000000000.1.tmp", ".savedata.bin.tmp", ".nubrak_firebase_manager_cache.json.tmp"];
        string[] foreign = [".notes.txt.2000000000.1.tmp", "keep.tmp"];
        foreach (var name in stale.Concat(foreign))
        {
            var f = Path.Combine(data, name);
            File.WriteAllText(f, "half a write");
            File.SetLastWriteTimeUtc(f, old);
        }

        var run = ProgramRunner.Run(TimeSpan.FromMinutes(1), "--headless", "--frames", "1", "--data-dir", data);

        Assert.Equal(0, run.ExitCode);
        Assert.All(stale, name => Assert.False(File.Exists(Path.Combine(data, name)), name));
        Assert.All(foreign, name => Assert.True(File.Exists(Path.Combine(data, name)), name));
        Assert.Contains("removed 3 temporary files left by interrupted writes", File.ReadAllText(Path.Combine(data, "doubleroll.log")));
    }
}
