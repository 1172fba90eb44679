using Doubleroll.Engine;
using Doubleroll.Game.Tests.Services;
using Nubrak;

namespace Doubleroll.Game.Tests.Robustness;

/// <summary>
/// The save file, its check constants, its writer and the remote-config cache against damaged
/// content, a fresh folder, unusable build settings, a disk that refuses every write and a cache
/// of absurd size.
/// </summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly TestEngine _ctx = new(checkoutContent: true);

    public void Dispose()
    {
        Resources.ClearCache();
        _ctx.Dispose();
    }

    private static string Key => BuildSettings.SaveKey!;

    // Scrambled with the build's key and a valid check value: only the JSON stands in the way.
    // The first used to crash every start-up in the record reader.
    [Theory]
    [InlineData("""{"level": 5, "\ud800": 1}""", 5, 0)]
    [InlineData("""{"level": 5, "\udc00level": 9, "rendererLevel": 2}""", 5, 0)]
    [InlineData("""{"level": 5, "testGroups": ["SeVersion_1", "\udc00"]}""", 0, 1)]
    [InlineData("""{"level": 5, "testGroups": "\ud800\u0041"}""", 0, 1)]
    public void A_save_with_undecodable_text_loads_what_it_can_and_never_throws(string json, int level, int exceptions)
    {
        File.WriteAllBytes(_ctx.SavePath(), WeakEncrypter.Encrypt(json, Key));

        var data = SaveData.Load(new FileWriter());

        Assert.Equal(level, data.level);
        Assert.Equal(exceptions, _ctx.Logs.Of(LogType.Exception).Count());
    }

    [Fact]
    public void A_fresh_data_folder_is_one_plain_line_not_an_exception()
    {
        var data = SaveData.Load(new FileWriter());

        Assert.Equal(0, data.level);
        Assert.DoesNotContain(_ctx.Logged, l => l.Type >= LogType.Warning);
        Assert.Single(_ctx.Logs.Of(LogType.Message), t => t.Contains(SaveDataBase.filename) && t.Contains("fresh"));
    }

    // With an even multiplier the check value forgets every byte more than 32 places from the
    // end, so a damaged first byte passed; 0 is what the code used when the settings were missing.
    [Theory]
    [InlineData(0u)]
    [InlineData(2u)]
    [InlineData(16u)]
    [InlineData(0x80000000u)]
    public void Even_check_multipliers_are_refused_by_the_scrambler(uint multiplier)
    {
        Assert.Throws<ArgumentException>(() => WeakEncrypter.Encrypt(new string('a', 80), Key, multiplier, 7u));
        var odd = WeakEncrypter.Encrypt(new string('a', 80), Key, multiplier + 1, 7u);
        Assert.Null(WeakEncrypter.Decrypt(odd, Key, multiplier, 7u));
    }

    [Fact]
    public void With_an_odd_multiplier_a_damaged_first_byte_fails_the_check()
    {
        var bytes = WeakEncrypter.Encrypt("{\"level\": 3, \"rendererLevel\": 0, \"playTime\": 12.5, \"vibrationEnabled\": true}", Key);
        bytes[4] ^= 0x01;
        Assert.Null(WeakEncrypter.Decrypt(bytes, Key));
    }

    [Fact]
    public void Settings_with_an_even_multiplier_turn_saving_off_at_start()
    {
        Resources.Put(BuildSettings.ResourcePath, new TextResource(BuildSettings.ResourcePath, "{\"saveKey\":\"AAAAbbbb1234\",\"saveCheckMultiplier\":1899122994,\"saveCheckStart\":5}"));
        BuildSettings.Reload();

        var data = SaveData.Load(new FileWriter());
        data.level = 3;
        data.Save();
        Assert.True(data.FileWriter!.Flush(TimeSpan.FromSeconds(20)));

        Assert.Null(BuildSettings.SaveKey);
        Assert.Contains(_ctx.Logs.Of(LogType.Error), t => t.Contains("saveCheckMultiplier must be odd"));
        Assert.False(File.Exists(_ctx.SavePath()));
        // A caller with a key of its own cannot write with the missing constants either.
        Assert.Throws<ArgumentException>(() => WeakEncrypter.Encrypt("{}", "AAAAbbbb1234"));
    }

    [Fact]
    public void A_write_that_keeps_failing_is_logged_once_and_its_recovery_once()
    {
        // A folder where the temporary file must go fails every write alike, as a full disk does.
        var blocker = FileWriter.TemporaryPathFor(_ctx.SavePath());
        Directory.CreateDirectory(blocker);
        var data = SaveData.Load(new FileWriter());
        for (int i = 1; i <= 4; i++)
        {
            data.level = i;
            data.Save();
        }
        Assert.True(data.FileWriter!.Flush(TimeSpan.FromSeconds(20)));
        var failures = _ctx.Logged.Where(l => l.Type >= LogType.Warning).ToList();
        Assert.Single(failures);
        Assert.Contains($"writing {_ctx.SavePath()} failed", failures[0].Text);

        Directory.Delete(blocker);
        data.level = 5;
        data.Save();
        data.level = 6;
        data.Save();
        Assert.True(data.FileWriter.Flush(TimeSpan.FromSeconds(20)));
        Assert.Single(_ctx.Logs.Of(LogType.Message), t => t.Contains("works again"));
        Assert.Equal(6, SaveData.Load(new FileWriter()).level);
    }

    [Fact]
    public void A_completed_write_syncs_its_folder()
    {
        var data = SaveData.Load(new FileWriter());
        long before = DataFiles.FolderSyncs;
        data.Save();
        Assert.True(data.FileWriter!.Flush(TimeSpan.FromSeconds(20)));

        Assert.Equal(before + 1, DataFiles.FolderSyncs);
    }

    [Fact]
    public void A_remote_config_cache_over_the_size_limit_is_refused_unread()
    {
        var path = Path.Combine(_ctx.Data, FirebaseWrapper.CacheFileName);
        using (var w = new StreamWriter(path))
        {
            w.Write("{\"items\":[{\"key\":\"SeVersion\",\"stringValue\":\"18\"}],\"pad\":\"");
            w.Write(new string('x', (int)FirebaseWrapper.MaxCacheFileBytes));
            w.Write("\"}");
        }

        Assert.Null(FirebaseWrapper.LoadCachedRemoteConfig(path));
        Assert.Contains(_ctx.Logs.Of(LogType.Exception), t => t.Contains("more than the"));
    }
}
