using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Game.Tests.Core;
using Doubleroll.Sdk.Ads;
using Doubleroll.Sdk.Review;
using Nubrak;
using Nubrak.HyperCasual;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>
/// Services that must not go quiet: the play time that leads to the review is stored as it grows,
/// and analytics start whether or not the ad SDK ever does.
/// </summary>
public sealed class QuietServicesTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    public void Dispose()
    {
        RenderPipelineSettings.Current = new RenderPipelineSettings();
        Screen.SetResolution(0, 0);
        _ctx.Dispose();
    }

    private ServiceRig Phone()
    {
        AdMediation.SetHasUserConsent(true);
        return new ServiceRig(_ctx, 1080, 2340, 420f).Start();
    }

    /// <summary>The play time in the record as the preferences file holds it (read back from disk).</summary>
    private static double StoredPlayTime()
    {
        Preferences.Reload();
        var text = Preferences.GetString(SystemService.preferencesSaveDataKey, "");
        Assert.Null(JsonRecord.TryFromJson(text, out SystemService.SaveData? record));
        return record!.totalPlayTime;
    }

    [Theory]
    [InlineData("level end")]
    [InlineData("level failure")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void The_play_time_is_stored_at_every_level_end_pause_and_quit(string moment)
    {
        var rig = Phone();
        var t0 = new DateTime(2026, 1, 1, 12, 0, 0);
        rig.System.Now = () => t0;
        rig.System.OnLevelStart(false);
        _ctx.Frames(120);
        // 120 frames in 3 s: 40 fps with anti-aliasing off changes no quality setting, so nothing else saves.
        rig.System.Now = () => t0.AddSeconds(3);
        switch (moment)
        {
            case "level end": rig.System.OnLevelEnd(false); break;
            case "level failure": rig.System.OnLevelFail(false); break;
            case "pause": _ctx.Loop.NotifyPause(true); break;
            default: _ctx.Loop.NotifyQuit(); break;
        }
        Assert.True(StoredPlayTime() >= 1.99, moment);
    }

    [Fact]
    public void The_review_comes_after_play_time_summed_over_sessions()
    {
        var first = Phone();
        first.System.ReviewRequestTimeInSeconds = 3;
        _ctx.Frames(120);
        _ctx.Loop.NotifyQuit();
        EngineObject.Destroy(first.Hub);
        _ctx.Frames(1);

        // The next launch reads the stored record: 2 s of the first session plus 1.5 s of this one.
        Preferences.Reload();
        var second = new ServiceRig(_ctx, 1080, 2340, 420f).Start();
        second.System.ReviewRequestTimeInSeconds = 3;
        _ctx.Frames(90);
        var show = second.System.StartRoutine(second.System.CoShowInterstitial());
        Assert.True(_ctx.FramesUntil(() => ReviewManager.Simulator.OpenDialog is not null, 10));
        ReviewManager.Simulator.CloseDialog(5);
        Assert.True(_ctx.FramesUntil(() => show.IsFinished, 10));
        Assert.True(second.System.Record!.reviewRequested);
    }

    [Fact]
    public void Without_an_ad_sdk_key_analytics_start_and_store_events()
    {
        var content = ContentCopy.Make(Path.Combine(_ctx.DataDir, "content"));
        File.WriteAllText(Path.Combine(content, "Settings", "build.json"),
            File.ReadAllText(Path.Combine(content, "Settings", "build.json")).Replace("\"adSdkKey\"", "\"unusedAdSdkKey\""));
        Resources.Root = content;
        BuildSettings.Reload();
        Assert.Equal("", BuildSettings.AdSdkKey);

        var rig = Phone();
        Assert.True(_ctx.FramesUntil(() => rig.System.Firebase is { AnalyticsReady: true }));
        rig.System.Firebase!.AddEvent("nb_probe", null);
        Assert.True(_ctx.FramesUntil(() => _ctx.Store.CountEvents("nb_probe") == 1));
        Assert.False(AdMediation.IsInitialized());
    }

    [Fact]
    public void An_ad_sdk_that_never_starts_holds_analytics_back_only_for_a_while()
    {
        // A key, but an initialisation that takes longer than the whole test.
        _ctx.Settings.adInitDelay = 1e6f;
        var rig = Phone();
        _ctx.Frames((int)(SystemService.AnalyticsWaitForAdStart * 60f) - 30);
        Assert.False(rig.System.Firebase!.AnalyticsReady);
        Assert.True(_ctx.FramesUntil(() => rig.System.Firebase is { AnalyticsReady: true }, 200));
        rig.System.Firebase!.AddEvent("nb_probe", null);
        Assert.True(_ctx.FramesUntil(() => _ctx.Store.CountEvents("nb_probe") == 1));
    }
}
