/*
 * Checks how BuildSettings combines its JSON resource with environment variables, and what it does
 * with bad values. Tests plant JSON through UseResource or set variables, then read the static
 * properties after a Reload. Both sources are shared by the whole process, so Dispose removes the
 * variables and clears the resource cache after each test. A refused setting shows up as a null
 * SaveKey plus a logged error.
 */
using Doubleroll.Engine;
using Nubrak;

namespace Doubleroll.Game.Tests.Services;

/// <summary>
/// Environment variables belong to the process, so test classes that touch them share one
/// collection, which xUnit does not run in parallel with itself.
/// </summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class BuildSettingsTests : IDisposable
{
    /// <summary>
    /// Dispose clears exactly these names, so a variable newly set by a test has to be added here
    /// or it leaks into later tests.
    /// </summary>
    private static readonly string[] Variables =
        ["DOUBLEROLL_SAVE_KEY", "DOUBLEROLL_SAVE_CHECK_MULTIPLIER", "DOUBLEROLL_SAVE_CHECK_START", "DOUBLEROLL_AD_SDK_KEY"];

    private readonly TestEngine _ctx = new(checkoutContent: true);

    public void Dispose()
    {
        foreach (var v in Variables) Environment.SetEnvironmentVariable(v, null);
        Resources.ClearCache();
        _ctx.Dispose();
    }

    private static void UseResource(string json)
    {
        // The resource must be in place before Reload, which reads the settings again.
        Resources.Put(BuildSettings.ResourcePath, new TextResource(BuildSettings.ResourcePath, json));
        BuildSettings.Reload();
    }

    [Fact]
    public void The_shipped_resource_holds_a_valid_key_and_check_constants()
    {
        Assert.True(BuildSettings.IsValidSaveKey(BuildSettings.SaveKey));
        Assert.NotEqual(0u, BuildSettings.SaveCheckMultiplier);
        Assert.Empty(_ctx.Logs.Of(LogType.Error));
    }

    [Fact]
    public void Environment_variables_override_the_resource()
    {
        UseResource("{\"saveKey\":\"AAAAAAAAAAAA\",\"saveCheckMultiplier\":3,\"saveCheckStart\":5,\"adSdkKey\":\"res\"}");
        Environment.SetEnvironmentVariable("DOUBLEROLL_SAVE_KEY", "Zz09Zz09Zz09");
        Environment.SetEnvironmentVariable("DOUBLEROLL_SAVE_CHECK_MULTIPLIER", "0x11");
        Environment.SetEnvironmentVariable("DOUBLEROLL_AD_SDK_KEY", "env");
        BuildSettings.Reload();

        // The multiplier is given in hexadecimal, 0x11 = 17. The check start has no variable set,
        // so it keeps the resource's 5: overrides work field by field.
        Assert.Equal(("Zz09Zz09Zz09", 17u, 5u, "env"), (BuildSettings.SaveKey, BuildSettings.SaveCheckMultiplier, BuildSettings.SaveCheckStart, BuildSettings.AdSdkKey));
    }

    /// <summary>
    /// In order: a key that is too short, a key with a character outside the allowed set,
    /// multipliers of 0, -3 and 4, a missing check start, a key of the wrong JSON type, text that
    /// is not JSON, and JSON whose root is not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"saveKey\":\"short\",\"saveCheckMultiplier\":3,\"saveCheckStart\":5}")]
    [InlineData("{\"saveKey\":\"AAAAAAAAAAA-\",\"saveCheckMultiplier\":3,\"saveCheckStart\":5}")]
    [InlineData("{\"saveKey\":\"AAAAAAAAAAAA\",\"saveCheckMultiplier\":0,\"saveCheckStart\":5}")]
    [InlineData("{\"saveKey\":\"AAAAAAAAAAAA\",\"saveCheckMultiplier\":-3,\"saveCheckStart\":5}")]
    [InlineData("{\"saveKey\":\"AAAAAAAAAAAA\",\"saveCheckMultiplier\":4,\"saveCheckStart\":5}")]
    [InlineData("{\"saveKey\":\"AAAAAAAAAAAA\",\"saveCheckMultiplier\":3}")]
    [InlineData("{\"saveKey\":12,\"saveCheckMultiplier\":3,\"saveCheckStart\":5}")]
    [InlineData("not json")]
    [InlineData("[]")]
    public void Bad_save_settings_turn_saving_off_with_an_error(string json)
    {
        UseResource(json);

        Assert.Null(BuildSettings.SaveKey);
        Assert.NotEmpty(_ctx.Logs.Of(LogType.Error));
    }

    [Fact]
    public void The_key_never_reaches_the_log()
    {
        const string secret = "S3cr3tS3cr3t";
        UseResource($"{{\"saveKey\":\"{secret}\",\"saveCheckMultiplier\":7,\"saveCheckStart\":9}}");
        // Six arbitrary bytes stand where the save file belongs, so Load also goes through its
        // handling of a file it cannot use.
        File.WriteAllBytes(_ctx.SavePath(), [1, 2, 3, 4, 5, 6]);
        var data = SaveData.Load(new FileWriter());
        data.Save();
        // Waiting for the write ensures that anything it logs is there before the log is searched.
        Assert.True(data.FileWriter!.Flush(TimeSpan.FromSeconds(20)));
        WeakEncrypter.Decrypt(new byte[9], "");
        // A wrong override must be reported without echoing what was given.
        Environment.SetEnvironmentVariable("DOUBLEROLL_SAVE_KEY", secret + "x");
        BuildSettings.Reload();
        // A bad override gives no key at all; it does not fall back to the valid one in the
        // resource.
        Assert.Null(BuildSettings.SaveKey);

        Assert.NotEmpty(_ctx.Logged);
        // The refused value contains the whole key plus one character, so echoing it would be
        // caught here as well.
        Assert.DoesNotContain(_ctx.Logged, l => l.Text.Contains(secret, StringComparison.Ordinal));
    }
}
