/*
 * Checks which key class the build produces, and what the ad SDK, the attribution calls and the
 * debugger gesture do with keys and without. Bootstrap puts the hidden command and the ad wrapper
 * on one scene object, links them and steps a frame; the tests then step more frames and read the
 * wrapper's flags, the simulator and the logs. Consent and the resource root are process-wide and
 * are read during start-up, so a test sets them before it calls Bootstrap.
 */
using Doubleroll.Engine;
using Doubleroll.Sdk.Ads;
using Nubrak;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>The build's key set and the ad bootstrap: keys found, keys missing, the banner, the debugger sequence.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class AdBootstrapTests : IDisposable
{
    private static readonly string[] Variables = ["DOUBLEROLL_AD_SDK_KEY", "DOUBLEROLL_BANNER_AD_UNIT_ID", "DOUBLEROLL_ATTRIBUTION_API_KEY"];
    private readonly SvcContext _ctx = new();

    public void Dispose()
    {
        // Setting null deletes the variable. The reload has to follow the loop, or the settings
        // would keep what they had read from the variables.
        foreach (var v in Variables) Environment.SetEnvironmentVariable(v, null);
        BuildSettings.Reload();
        _ctx.Dispose();
    }

    [Fact]
    public void The_key_set_is_the_builds_derived_class_reading_the_build_settings()
    {
        var keys = AdKeys.Instantiate();
        Assert.IsType<AdKeysSecret>(keys);
        Assert.Equal(BuildSettings.InterstitialAdUnitId, keys.MaxInterstitialAdUnitId);
        // Only the shape is checked, so new keys of the same form still pass: 16 lower-case hex
        // digits for an ad unit, 86 URL-safe characters for the SDK key, 32 capitals or digits for
        // the attribution key.
        Assert.Matches("^[0-9a-f]{16}$", keys.MaxInterstitialAdUnitId!);
        Assert.Matches("^[0-9a-f]{16}$", keys.MaxBannerAdUnitId!);
        Assert.Matches("^[A-Za-z0-9_-]{86}$", keys.MaxSdkKey!);
        Assert.Matches("^[A-Z0-9]{32}$", keys.TenjinApiKey!);
        // A unit the build does not have reads as an empty string; null would fail here.
        Assert.Equal("", keys.MaxRewardedAdUnitId);
        Assert.Empty(_ctx.LogsOf(LogType.Error));
    }

    [Fact]
    public void Without_a_derived_class_the_base_itself_is_made_with_an_error()
    {
        var made = AdKeys.InstantiateDerivative<FirebaseWrapper.ConfigData>();
        Assert.IsType<FirebaseWrapper.ConfigData>(made);
        // The message says that no derived class of ConfigData was found. Comparing the whole list
        // also proves it is the only error.
        Assert.Equal(["ConfigData の派生クラスが見当たりません。"], _ctx.LogsOf(LogType.Error));
        var manual = new AdKeysManual("s", "i", "r", "b", "t");
        // Five different letters make a swapped constructor argument show up in the wrong
        // property.
        Assert.Equal(("s", "i", "r", "b", "t"), (manual.MaxSdkKey, manual.MaxInterstitialAdUnitId, manual.MaxRewardedAdUnitId, manual.MaxBannerAdUnitId, manual.TenjinApiKey));
    }

    private (ScalabilityAdWrapper wrapper, HiddenCommand hidden) Bootstrap()
    {
        BuildSettings.Reload();
        var obj = new SceneObject("Ads");
        var hidden = obj.AddComponent<HiddenCommand>();
        var wrapper = obj.AddComponent<ScalabilityAdWrapper>();
        // Linked before the first frame runs; after that frame the tests call onMatch without a
        // null check.
        wrapper.HiddenCommand = hidden;
        _ctx.Frames(1);
        return (wrapper, hidden);
    }

    [Fact]
    public void With_keys_the_sdk_and_attribution_start_and_the_banner_shows_once_initialised()
    {
        // A player who answered the consent dialog earlier (before it, no ad shows: ConsentOrderTests).
        AdMediation.SetHasUserConsent(true);
        var (wrapper, hidden) = Bootstrap();
        Assert.False(wrapper.MaxSdkInitComplete);
        // The same gesture is made twice: before initialisation it must leave the debugger closed,
        // afterwards it must open it.
        hidden.onMatch!();
        Assert.False(AdMediation.Simulator.DebuggerOpen);
        _ctx.Frames(3);
        Assert.True(wrapper.MaxSdkInitComplete);
        Assert.True(wrapper.BannerInitComplete);
        var sim = AdMediation.Simulator;
        Assert.True(sim.BannerVisible);
        Assert.Equal(BuildSettings.BannerAdUnitId, sim.Banner!.Id);
        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), sim.BannerBackground);
        Assert.Equal([("register", null), ("connect", null)], _ctx.Store.AttributionCalls());
        hidden.onMatch!();
        Assert.True(sim.DebuggerOpen);
    }

    [Fact]
    public void Missing_keys_switch_their_features_off_with_one_error_each()
    {
        // A build whose settings carry no keys.
        var path = Path.Combine(_ctx.DataDir, "content");
        Directory.CreateDirectory(Path.Combine(path, "Settings"));
        File.WriteAllText(Path.Combine(path, "Settings", "build.json"), "{\"adSdkKey\":\"\",\"bannerAdUnitId\":\"\",\"attributionApiKey\":\"\"}");
        // Must come before Bootstrap, which reloads the build settings and so picks up the empty
        // keys from this root.
        Resources.Root = path;
        var (wrapper, hidden) = Bootstrap();
        // Both flags mean that the bootstrap has finished with a feature, not that it runs: they
        // are true here although the SDK is never initialised.
        Assert.True(wrapper.MaxSdkInitComplete);
        Assert.True(wrapper.BannerInitComplete);
        Assert.Contains("No MaxSDK Key. Iniialization Skipped.", _ctx.LogsOf(LogType.Error));
        Assert.Contains("No Tenjin Key. Iniialization Skipped.", _ctx.LogsOf(LogType.Error));
        // More frames than the three that suffice with keys, so a late initialisation would be
        // noticed.
        _ctx.Frames(5);
        Assert.False(AdMediation.IsInitialized());
        Assert.Null(AdMediation.Simulator.Banner);
        // The sequence still asks the never-initialised SDK for its debugger.
        hidden.onMatch!();
        Assert.True(AdMediation.Simulator.DebuggerOpen);
    }
}
