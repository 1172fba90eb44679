/*
 * Drives the ad service against a simulated ad SDK, from loading and showing to revenue,
 * conversion value, country and consent. Fill rate, latency, stuck ads and failures are set on the
 * context's settings, before start-up where the first load must already see them. Started runs the
 * rig until the service has its keys; after that a test either calls the service's callbacks
 * directly or steps frames until a condition holds, with a frame limit that turns a hang into a
 * failed assertion. Consent and the rewarded unit's environment variable are process-wide, so they
 * are set before the rig starts.
 */
using Doubleroll.Engine;
using Doubleroll.Sdk.Ads;
using Nubrak;
using Nubrak.HyperCasual;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>The ad service's load timers and back-off, its show routines and emergency button, revenue, conversion value, China and consent.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class AdServiceTests : IDisposable
{
    private readonly SvcContext _ctx = new();
    private readonly ServiceRig _rig;

    public AdServiceTests()
    {
        // Consent is given so the consent dialog does not open; the tests about it say otherwise.
        AdMediation.SetHasUserConsent(true);
        // The rig is only built here and started later, so a test can still change consent or
        // settings before start-up reads them.
        _rig = new ServiceRig(_ctx);
    }

    public void Dispose()
    {
        // One test sets this variable; left in place it would give later tests in the process a
        // rewarded unit.
        Environment.SetEnvironmentVariable("DOUBLEROLL_REWARDED_AD_UNIT_ID", null);
        _ctx.Dispose();
    }

    /// <summary>
    /// Starts the rig and hands out the service once start-up is through. The assertions make a
    /// broken start-up fail here rather than as a puzzling timer value later.
    /// </summary>
    private AdService Started()
    {
        _rig.Start();
        Assert.True(_rig.RunStartup());
        Assert.NotNull(_rig.Ads.Keys);
        return _rig.Ads;
    }

    /// <summary>
    /// The delay is 2 to the power of the failure count, held at 64: 3 failures give 8 s, 6 give 64
    /// s, and 9 would give 512 s but stay at 64.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(9, 64f)]
    public void Consecutive_load_failures_back_off_doubling_up_to_64_seconds(int failures, float expectedDelay)
    {
        var ads = Started();
        // No frame runs between the callbacks or before the check, so the timer has not begun to
        // count down and can be compared exactly.
        for (int i = 0; i < failures; i++) ads.OnInterstitialLoadFailed("x", new AdErrorInfo(AdErrorInfo.NoFill, "no fill"));
        Assert.Equal(expectedDelay, ads.InterstitialLoadTimer);
        Assert.True(ads.IsInterstitialQueued);
        // The log shows the true count beside the capped delay, for example 9 with t=64.
        Assert.Equal($"Interstitial Load Failed: {failures} t={expectedDelay}", _ctx.LogsOf(LogType.Message).Last());
    }

    [Fact]
    public void A_successful_poll_resets_the_back_off()
    {
        // Set before start-up so that the very first load already fails.
        _ctx.Settings.adFillRate = 0f;
        var ads = Started();
        // Two failures through the network: the third attempt comes 4 s after the second.
        Assert.True(_ctx.FramesUntil(() => _ctx.LogsOf(LogType.Message).Count(m => m.StartsWith("Interstitial Load Failed: 2", StringComparison.Ordinal)) == 1, 2000, 0.1f));
        _ctx.Settings.adFillRate = 1f;
        Assert.True(_ctx.FramesUntil(() => ads.InterstitialReady, 2000, 0.1f));
        ads.OnInterstitialLoadFailed("x", new AdErrorInfo(AdErrorInfo.NoFill, "no fill"));
        // Two failures came before the successful load. Had the count survived it, this third one
        // would give 8 s instead of 2 s.
        Assert.Equal(2f, ads.InterstitialLoadTimer);
    }

    [Fact]
    public void Without_a_connection_every_attempt_fails_at_once_and_retries_every_2_seconds()
    {
        AppInfo.InternetOverride = false;
        var ads = Started();
        // Drops what start-up logged, so that only the attempts of the next 10 seconds are
        // counted.
        _ctx.ClearLogs();
        _ctx.Frames(100, 0.1f);
        var failures = _ctx.LogsOf(LogType.Message).Where(m => m.StartsWith("Interstitial Load Failed", StringComparison.Ordinal)).ToList();
        // 100 frames of 0.1 s make 10 s, which at one attempt every 2 s is about 5; one either way
        // allows for where the frames fall.
        Assert.InRange(failures.Count, 4, 6);
        // The count stays at 1 in each message: being offline does not build up the back-off.
        Assert.All(failures, f => Assert.Equal("Interstitial Load Failed: 1 t=2", f));
        Assert.DoesNotContain("LoadInterstitial", _ctx.LogsOf(LogType.Message));
        // The attempts end before the SDK is asked, so no interstitial unit has seen a load
        // request.
        Assert.DoesNotContain(AdMediation.Simulator.Units, u => u.Format == AdFormat.Interstitial && u.LoadRequests > 0);
    }

    [Fact]
    public void A_queued_interstitial_does_not_count_down_while_a_rewarded_ad_loads()
    {
        Environment.SetEnvironmentVariable("DOUBLEROLL_REWARDED_AD_UNIT_ID", "0123456789abcdef");
        // The order matters: variable, reload, then start-up, which takes the rewarded unit from
        // the settings.
        BuildSettings.Reload();
        // A long latency keeps the rewarded ad loading throughout the frames in which the timer
        // must stand still.
        _ctx.Settings.adLoadLatency = 30f;
        var ads = Started();
        _ctx.Frames(2);
        Assert.True(ads.IsInterstitialLoading);
        // Ends the running interstitial load by hand, which queues it with a delay, before the
        // rewarded load takes over.
        ads.OnInterstitialLoadFailed("x", new AdErrorInfo(AdErrorInfo.NoFill, "no fill"));
        ads.LoadRewarded();
        _ctx.Frames(2);
        Assert.True(ads.IsRewardedLoading);
        float before = ads.InterstitialLoadTimer;
        _ctx.Frames(60);
        Assert.Equal(before, ads.InterstitialLoadTimer);
        // Once the rewarded ad is ready the interstitial's delay runs again.
        Assert.True(_ctx.FramesUntil(() => ads.RewardedReady, 3000, 0.1f));
        _ctx.Frames(3);
        Assert.True(ads.InterstitialLoadTimer < before);
    }

    [Fact]
    public void Show_routines_end_at_once_while_another_ad_plays_or_nothing_is_ready()
    {
        _ctx.Settings.adFillRate = 0f;
        var ads = Started();
        _ctx.Frames(3);
        Assert.False(ads.InterstitialReady);
        var r = ads.StartRoutine(ads.CoShowInterstitial());
        // Checked without stepping a frame: a refused show runs to its end inside StartRoutine.
        Assert.True(r.IsFinished);
        Assert.False(ads.LastAdShown);

        // An ad that plays and is closed leaves LastAdShown set; a show request while one plays leaves it alone.
        _ctx.Settings.adFillRate = 1f;
        Assert.True(_ctx.FramesUntil(() => ads.InterstitialReady, 1000, 0.1f));
        var first = ads.StartRoutine(ads.CoShowInterstitial());
        Assert.True(ads.Playing);
        var second = ads.StartRoutine(ads.CoShowInterstitial());
        Assert.True(second.IsFinished);
        // The refused second request must not clear the state of the ad that is still playing.
        Assert.True(ads.Playing);
        _ctx.Frames(2);
        Assert.True(AdMediation.Simulator.CloseAd());
        Assert.True(_ctx.FramesUntil(() => first.IsFinished, 10));
        Assert.True(ads.LastAdShown);
        Assert.False(ads.Playing);
        // Closing an ad uses it up, so the next load is queued straight away.
        Assert.True(ads.IsInterstitialQueued);
    }

    [Fact]
    public void A_stuck_ad_shows_the_emergency_button_after_its_wait_and_the_button_ends_the_show()
    {
        _ctx.Settings.adStuck = true;
        _ctx.Settings.adAutoClose = 0f;
        var ads = Started();
        Assert.True(_ctx.FramesUntil(() => ads.InterstitialReady, 1000, 0.1f));
        Assert.False(ads.EmergencyButtonVisible);
        var show = ads.StartRoutine(ads.CoShowInterstitial());
        _ctx.Frames(280);
        // The simulator no longer shows an ad while the service still believes one is playing;
        // this is the state the emergency button gets the player out of.
        Assert.Null(AdMediation.Simulator.Showing);
        Assert.True(ads.Playing);
        Assert.False(ads.EmergencyButtonVisible);
        // The button appears somewhere between 280 and 310 frames after the show began, so a
        // change to the wait must stay in that window or move these counts.
        _ctx.Frames(30);
        Assert.True(ads.EmergencyButtonVisible);
        _rig.EmergencyButton.Click();
        // The click clears the state at once, but the show routine only notices on the next frame,
        // hence the single step before its check. The ad still counts as shown.
        Assert.False(ads.Playing);
        Assert.True(ads.LastAdShown);
        Assert.False(ads.EmergencyButtonVisible);
        _ctx.Frames(1);
        Assert.True(show.IsFinished);
    }

    [Fact]
    public void A_display_failure_reports_an_error_event_and_loads_again()
    {
        _ctx.Settings.adDisplayFailureRate = 1f;
        var ads = Started();
        Assert.True(_ctx.FramesUntil(() => ads.InterstitialReady, 1000, 0.1f));
        var show = ads.StartRoutine(ads.CoShowInterstitial());
        Assert.True(_ctx.FramesUntil(() => show.IsFinished, 10));
        Assert.False(ads.LastAdShown);
        // A failed display also uses up the loaded ad, so a new load has to be queued.
        Assert.True(ads.IsInterstitialQueued);
        var e = Assert.Single(_ctx.Store.Events("nb_error"));
        Assert.Equal("AddService.InterstitialDisplayFailed", e.Parameters[0].StringValue);
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(-1.0, false)]
    [InlineData(0.0042, true)]
    public void Revenue_reaches_analytics_only_when_above_zero(double revenue, bool sent)
    {
        var ads = Started();
        ads.OnRevenuePaid("interstitial", revenue);
        // The banner pays its own impressions meanwhile.
        var events = _ctx.Store.Events("nb_revenue").Where(e => e.Parameters[0].StringValue == "interstitial").ToList();
        Assert.Equal(sent ? 1 : 0, events.Count);
        if (sent)
        {
            // The order is part of the check, since the parameters are read by position.
            Assert.Equal(["placement", "revenue"], events[0].Parameters.Select(p => p.Name));
            Assert.Equal("interstitial", events[0].Parameters[0].StringValue);
            Assert.Equal(revenue, events[0].Parameters[1].DoubleValue);
        }
    }

    /// <summary>
    /// The value is interstitials + 1.4 × rewarded: 10 and 5 give 10 + 7 = 17, 3 and 1 give 4.4 and
    /// come out as 4, 60 and 10 give 74 and are cut to 63. 0 and 45 reach 63 exactly.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 17)]
    [InlineData(60, 10, 63)]
    [InlineData(0, 0, 0)]
    [InlineData(3, 1, 4)]
    [InlineData(0, 45, 63)]
    public void The_conversion_value_counts_a_rewarded_view_as_1_4_interstitials_capped_at_63(int interstitials, int rewarded, int expected) =>
        Assert.Equal(expected, AdService.CalcConversionValue(interstitials, rewarded));

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(23.9, true)]
    [InlineData(25.0, false)]
    public void The_conversion_value_is_sent_only_within_a_day_of_the_first_open(double hoursAgo, bool sent)
    {
        var ads = Started();
        // The first launch already reported its counts of 0.
        int before = _ctx.Store.AttributionCalls().Count;
        // The round-trip format keeps the UTC mark. 23.9 and 25 hours lie on either side of the
        // 24-hour limit, far enough that the test's own running time does not matter.
        var firstOpen = DateTime.UtcNow.AddHours(-hoursAgo).ToString("o", System.Globalization.CultureInfo.InvariantCulture);
        ads.TryUpdateConversionValue(10, 5, firstOpen);
        // An unreadable time must neither throw nor send: the list below holds at most the one
        // call made just before.
        ads.TryUpdateConversionValue(10, 5, "not a time");
        var calls = _ctx.Store.AttributionCalls().Skip(before).ToList();
        Assert.Equal(sent ? [("conversion_value", 17L)] : [], calls);
    }

    [Theory]
    [InlineData("CN", true)]
    [InlineData("chn", true)]
    [InlineData("China", true)]
    [InlineData("ACNE", true)]
    [InlineData("US", false)]
    [InlineData("JP", false)]
    public void China_is_any_country_code_containing_cn_chn_or_china(string code, bool inChina)
    {
        // The code is upper-cased and then searched, so "chn" matches as CHN and "ACNE" matches
        // through the CN inside it.
        _ctx.Settings.adCountryCode = code;
        var ads = Started();
        Assert.Equal(inChina, ads.IsInChina);
        Assert.Contains($"CountryCode: {code.ToUpperInvariant()} isInChina={(inChina ? "True" : "False")}", _ctx.LogsOf(LogType.Message));
        // Analytics is not started in China.
        Assert.Equal(!inChina, _rig.System.Firebase!.AnalyticsReady);
    }

    [Theory]
    [InlineData(true, "Applies", false)]
    [InlineData(false, "Applies", true)]
    [InlineData(false, "DoesNotApply", false)]
    [InlineData(false, "Unknown", false)]
    public void A_consent_dialog_is_needed_only_without_consent_where_the_rules_apply(bool consent, string state, bool needed)
    {
        // Replaces the consent given in the constructor, and has to do so before the rig starts.
        AdMediation.SetHasUserConsent(consent);
        _ctx.Settings.adConsentDialogState = state;
        _rig.Start();
        Assert.True(_ctx.FramesUntil(() => _rig.Ads.Keys is not null && !_rig.Ads.Playing && _rig.System.Firebase!.AnalyticsReady));
        Assert.Equal(needed, _rig.Ads.NeedGdprDialog);
    }

    [Theory]
    [InlineData(true, "Applies", false)]
    [InlineData(false, "Applies", true)]
    [InlineData(false, "DoesNotApply", false)]
    public void The_per_frame_consent_check_answers_without_allocating(bool consent, string state, bool pending)
    {
        // The ad service asks it every frame: it made a configuration record each time (32 B a frame).
        AdMediation.SetHasUserConsent(consent);
        _ctx.Settings.adConsentDialogState = state;
        _rig.Start();
        Assert.True(_ctx.FramesUntil(AdMediation.IsInitialized));
        // Also serves as a warm-up: anything allocated on the first call is spent before the
        // measurement begins. The byte counter is per thread, so tests on other threads do not
        // disturb it.
        Assert.Equal(pending, AdService.ConsentPending);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) _ = AdService.ConsentPending;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One unmeasured update for the same reason, then 100 that may not allocate a single byte.
        _rig.Ads.ManualUpdate();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _rig.Ads.ManualUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
