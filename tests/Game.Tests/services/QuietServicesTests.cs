/*
 * Runs the whole system service on a simulated phone and checks results where they have to last:
 * the preferences read back from disk and the analytics event store. Phone gives ad consent and
 * starts a rig; frames are then pumped to let play time grow or the ad SDK take its time. Delays
 * and the country code belong in the context's settings before Phone is called, because start-up
 * uses them.
 */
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

    /// <summary>
    /// The pipeline settings and the screen size are static and would otherwise carry over into
    /// other tests.
    /// </summary>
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
        // Reloading discards the values held in memory, so a record that was set but not written
        // to disk is not mistaken for a stored one.
        Preferences.Reload();
        var text = Preferences.GetString(SystemService.preferencesSaveDataKey, "");
        // TryFromJson returns null on success, so this asserts that the stored text could be
        // parsed.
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
        // The service's clock is replaced so that the length of the level, and with it the
        // measured frame rate, is fixed.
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
        // 120 frames of 1/60 s make 2 s of play time; the small margin absorbs the rounding of the
        // sum.
        Assert.True(StoredPlayTime() >= 1.99, moment);
    }

    [Fact]
    public void The_review_comes_after_play_time_summed_over_sessions()
    {
        var first = Phone();
        // Three seconds lie above either session alone, 2 s and 1.5 s, but below their sum of 3.5
        // s, so the review can appear only if the first session was stored.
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
        // The review request is made inside the interstitial routine, so that routine has to be
        // run to bring up the dialog.
        var show = second.System.StartRoutine(second.System.CoShowInterstitial());
        Assert.True(_ctx.FramesUntil(() => ReviewManager.Simulator.OpenDialog is not null, 10));
        ReviewManager.Simulator.CloseDialog(5);
        Assert.True(_ctx.FramesUntil(() => show.IsFinished, 10));
        Assert.True(second.System.Record!.reviewRequested);
    }

    [Fact]
    public void Without_an_ad_sdk_key_analytics_start_and_store_events()
    {
        // Works on a copy, so the shared content stays untouched. Renaming the property in
        // build.json makes the key missing for the settings, which then give an empty string.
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
        // The ad SDK is still not initialized after the event was stored, which shows that
        // analytics did not wait for it.
        Assert.False(AdMediation.IsInitialized());
    }

    [Theory]
    [InlineData("CN", 0)]
    [InlineData("JP", 1)]
    public void A_slow_ad_start_holds_analytics_until_the_country_is_known(string country, int stored)
    {
        // The ad SDK takes longer than any wait with a time limit would allow.
        _ctx.Settings.adInitDelay = 20f;
        _ctx.Settings.adCountryCode = country;
        var rig = Phone();
        // 15 of the 20 seconds pass, so the ad SDK has not reported a country yet and analytics
        // must still be waiting.
        _ctx.Frames(15 * 60);
        Assert.False(rig.System.Firebase!.AnalyticsReady);
        rig.System.Firebase.AddEvent("nb_probe", null);

        // The wait ends in two ways: analytics become ready for JP, while for CN initializing
        // stops without ever being ready.
        Assert.True(_ctx.FramesUntil(() => rig.System.Firebase.AnalyticsReady || !rig.System.Firebase.AnalyticsInitializing, 10 * 60));
        _ctx.Frames(30);

        Assert.Equal(stored, _ctx.Store.CountEvents("nb_probe"));
        // The queue is empty in both cases, because the waiting events were either sent or
        // discarded.
        Assert.Equal(0, rig.System.Firebase.QueuedEventCount);
        // For CN not even the app-open event may be stored.
        if (stored == 0) Assert.Equal(0, _ctx.Store.CountEvents());
    }

    [Fact]
    public void An_ad_sdk_that_never_starts_keeps_a_bounded_queue_of_the_newest_events()
    {
        _ctx.Settings.adInitDelay = 1e6f;
        var rig = Phone();
        _ctx.Frames(60);
        // Adds 50 events more than the queue may hold, which forces the oldest out.
        for (int i = 0; i < FirebaseWrapper.MaxQueuedEvents + 50; i++) rig.System.Firebase!.AddEvent("nb_probe", null);

        Assert.Equal(FirebaseWrapper.MaxQueuedEvents, rig.System.Firebase!.QueuedEventCount);
        Assert.False(rig.System.Firebase.AnalyticsReady);
        // Many events are dropped, yet the warning is logged only once.
        Assert.Single(_ctx.LogsOf(LogType.Warning), t => t.Contains("the oldest are dropped"));
    }
}
