/*
 * Drives the simulated ad network through the static AdMediation calls and checks which events it
 * raises, in what order and on which frame. Each test sets the simulator up through the context's
 * settings, makes a call, then advances time with Frames, where 60 frames make one second. The
 * constructor turns the events into short strings in one list, so tests can compare order as well
 * as content. Most tests call Init first, because it completes initialisation and empties that
 * list.
 */
using Doubleroll.Engine;
using Doubleroll.Sdk.Ads;

namespace Doubleroll.Sdk.Tests.Ads;

/// <summary>The simulated ad network: initialisation, loads, the house ad's show and close, consent, the banner.</summary>
public sealed class AdSimulatorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the context is already set up when
    /// the event handlers are attached.
    /// </summary>
    private readonly SvcContext _ctx = new();
    private readonly List<string> _events = new();

    public AdSimulatorTests()
    {
        AdMediation.OnSdkInitializedEvent += c => _events.Add("init " + c.CountryCode);
        AdMediation.OnInterstitialLoadedEvent += (id, _) => _events.Add("loaded " + id);
        AdMediation.OnInterstitialLoadFailedEvent += (id, e) => _events.Add($"loadFailed {id} {e.Code}");
        AdMediation.OnInterstitialAdFailedToDisplayEvent += (id, e, _) => _events.Add($"displayFailed {id} {e.Code}");
        AdMediation.OnInterstitialHiddenEvent += (id, _) => _events.Add("hidden " + id);
        // Records only whether the revenue is above zero, so tests do not depend on the configured
        // amount.
        AdMediation.OnInterstitialAdRevenuePaidEvent += (id, i) => _events.Add($"revenue {id} {(i.Revenue > 0 ? "+" : "0")}");
        AdMediation.OnRewardedAdReceivedRewardEvent += (id, _, _) => _events.Add("reward " + id);
        AdMediation.OnRewardedAdHiddenEvent += (id, _) => _events.Add("rewardedHidden " + id);
        AdMediation.OnBannerAdRevenuePaidEvent += (id, _) => _events.Add("bannerRevenue " + id);
    }

    public void Dispose() => _ctx.Dispose();

    /// <summary>
    /// Settings that affect initialisation must be changed before this call. One frame is enough
    /// with the context's own start delay, and clearing the list removes the init event so that
    /// tests can compare the whole list.
    /// </summary>
    private void Init()
    {
        AdMediation.SetSdkKey("k");
        AdMediation.InitializeSdk();
        _ctx.Frames(1);
        Assert.True(AdMediation.IsInitialized());
        _events.Clear();
    }

    [Fact]
    public void Initialisation_completes_on_a_later_frame_and_needs_a_key()
    {
        AdMediation.InitializeSdk();
        _ctx.Frames(3);
        Assert.False(AdMediation.IsInitialized());
        // Without a key the call logs one error and stays uninitialised, but it must not block the
        // second attempt below.
        Assert.Single(_ctx.LogsOf(LogType.Error));

        _ctx.Settings.adInitDelay = 0.1f;
        _ctx.Settings.adCountryCode = "JP";
        AdMediation.SetSdkKey("k");
        AdMediation.InitializeSdk();
        Assert.False(AdMediation.IsInitialized());
        // A delay of 0.1 s is 6 frames; completion is seen on the seventh.
        _ctx.Frames(6);
        Assert.False(AdMediation.IsInitialized());
        _ctx.Frames(1);
        Assert.True(AdMediation.IsInitialized());
        Assert.Equal(["init JP"], _events);
    }

    /// <summary>
    /// Rates of exactly 0 and 1 take chance out of the result. The third row shows that the failure
    /// rate wins over a full fill rate, and that it reports the same code as being offline; a
    /// missing fill has its own code, 204.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, "loaded i")]
    [InlineData(0f, 0f, true, "loadFailed i 204")]
    [InlineData(1f, 1f, true, "loadFailed i -1009")]
    [InlineData(1f, 0f, false, "loadFailed i -1009")]
    public void A_load_answers_after_its_latency_by_fill_failure_rate_and_connection(float fill, float failure, bool online, string expected)
    {
        Init();
        _ctx.Settings.adFillRate = fill;
        _ctx.Settings.adLoadFailureRate = failure;
        _ctx.Settings.adLoadLatency = 0.5f;
        AppInfo.InternetOverride = online;
        AdMediation.LoadInterstitial("i");
        // The latency of 0.5 s is 30 frames, so nothing may arrive by frame 29 and the answer must
        // be there by frame 31.
        _ctx.Frames(29);
        Assert.Empty(_events);
        _ctx.Frames(2);
        Assert.Equal([expected], _events);
        Assert.Equal(expected.StartsWith("loaded", StringComparison.Ordinal), AdMediation.IsInterstitialReady("i"));
    }

    [Fact]
    public void A_shown_house_ad_closes_only_after_its_countdown_and_reports_hidden_on_the_next_frame()
    {
        Init();
        _ctx.Settings.interstitialCountdown = 1f;
        AdMediation.LoadInterstitial("i");
        _ctx.Frames(1);
        AdMediation.ShowInterstitial("i");
        var sim = AdMediation.Simulator;
        // The ad counts as showing as soon as the call returns, while its revenue event waits for
        // the next frame.
        Assert.Equal("i", sim.Showing?.Id);
        Assert.Equal(["loaded i"], _events);
        _ctx.Frames(1);
        Assert.Equal(["loaded i", "revenue i +"], _events);
        // One frame into a countdown of 60 the close is refused, and the ad stays up. After 61
        // frames it is accepted.
        Assert.False(sim.CloseAd());
        _ctx.Frames(60);
        Assert.True(sim.CloseAd());
        // Never raised inside the call that caused it.
        Assert.DoesNotContain("hidden i", _events);
        _ctx.Frames(1);
        Assert.Equal("hidden i", _events[^1]);
        Assert.Null(sim.Showing);
        // Showing uses the ad up, so another load is needed before the next show.
        Assert.False(AdMediation.IsInterstitialReady("i"));
    }

    [Fact]
    public void Unattended_runs_close_ads_by_themselves_and_ask_no_consent()
    {
        // Comes before Init so that initialisation already runs in unattended mode and settles the
        // consent state accordingly.
        Doubleroll.Sdk.SdkSettings.MakeUnattended();
        _ctx.Settings.interstitialCountdown = 0.5f;
        Init();
        Assert.Equal(ConsentDialogState.DoesNotApply, AdMediation.GetSdkConfiguration().ConsentDialogState);
        AdMediation.LoadInterstitial("i");
        _ctx.Frames(1);
        AdMediation.ShowInterstitial("i");
        // The countdown of 0.5 s is 30 frames: the ad is still up at frame 29 and gone by frame
        // 32, without any call to CloseAd.
        _ctx.Frames(29);
        Assert.NotNull(AdMediation.Simulator.Showing);
        _ctx.Frames(3);
        Assert.Null(AdMediation.Simulator.Showing);
        Assert.Contains("hidden i", _events);
    }

    /// <summary>
    /// CloseAd succeeds and clears Showing, yet the hidden event stays out. Code that waits only
    /// for that event would not continue.
    /// </summary>
    [Fact]
    public void A_stuck_ad_closes_on_screen_but_never_reports_hidden()
    {
        Init();
        _ctx.Settings.adStuck = true;
        AdMediation.LoadInterstitial("i");
        _ctx.Frames(1);
        AdMediation.ShowInterstitial("i");
        _ctx.Frames(1);
        Assert.True(AdMediation.Simulator.CloseAd());
        _ctx.Frames(5);
        Assert.DoesNotContain("hidden i", _events);
        Assert.Null(AdMediation.Simulator.Showing);
    }

    [Fact]
    public void Showing_what_is_not_ready_fails_to_display_on_the_next_frame()
    {
        Init();
        AdMediation.ShowInterstitial("nothing");
        // The failure is not raised inside the show call, so a caller can finish its own
        // bookkeeping before the handler runs.
        Assert.Empty(_events);
        _ctx.Frames(1);
        Assert.Equal(["displayFailed nothing -24"], _events);
    }

    [Fact]
    public void A_rewarded_ad_grants_its_reward_before_it_reports_hidden()
    {
        Init();
        AdMediation.LoadRewardedAd("r");
        _ctx.Frames(1);
        AdMediation.ShowRewardedAd("r");
        _ctx.Frames(1);
        AdMediation.Simulator.CloseAd();
        _ctx.Frames(1);
        // The exact list fixes the order: a handler for the hidden event can rely on the reward
        // having been reported.
        Assert.Equal(["reward r", "rewardedHidden r"], _events);
    }

    /// <summary>
    /// The revenue event must still be raised when the amount is zero; only the value changes.
    /// </summary>
    [Fact]
    public void Zero_revenue_settings_pay_zero()
    {
        Init();
        _ctx.Settings.adRevenue = 0;
        AdMediation.LoadInterstitial("i");
        _ctx.Frames(1);
        AdMediation.ShowInterstitial("i");
        _ctx.Frames(1);
        Assert.Contains("revenue i 0", _events);
    }

    /// <summary>
    /// Runs without Init, so consent can be set and read before the network has started. The reset
    /// and reload make the last check depend on what the preferences kept, not on the state of the
    /// earlier run.
    /// </summary>
    [Fact]
    public void Consent_survives_a_new_run_through_the_preferences()
    {
        Assert.False(AdMediation.HasUserConsent());
        AdMediation.SetHasUserConsent(true);
        Runtime.Reset();
        Preferences.Reload();
        Assert.True(AdMediation.HasUserConsent());
    }

    [Fact]
    public void A_shown_banner_pays_an_impression_at_once_and_then_every_refresh()
    {
        Init();
        _ctx.Settings.bannerRefresh = 1f;
        AdMediation.CreateBanner("b", BannerPosition.BottomCenter);
        AdMediation.SetBannerBackgroundColor("b", new Color(1, 1, 1, 0.8f));
        AdMediation.ShowBanner("b");
        // The first impression is paid within two frames. The refresh of 1 s is 60 frames, so 61
        // more bring exactly one further payment.
        _ctx.Frames(2);
        Assert.Equal(["bannerRevenue b"], _events);
        _ctx.Frames(61);
        Assert.Equal(2, _events.Count);
        Assert.Equal(0.8f, AdMediation.Simulator.BannerBackground.A);
    }

    [Theory]
    // why the first loads fail, then: banner still absent at 5.5 s, shown by 6.5 s (tries at 0, 2 and 6 s)
    [InlineData("no fill")]
    [InlineData("offline")]
    public void A_banner_whose_load_failed_is_loaded_again_with_growing_delays(string cause)
    {
        Init();
        if (cause == "offline") AppInfo.InternetOverride = false;
        else _ctx.Settings.adFillRate = 0f;
        AdMediation.CreateBanner("b", BannerPosition.BottomCenter);
        AdMediation.ShowBanner("b");
        // Keeps the banner object, because its LoadRequests count shows when each try happened.
        var banner = AdMediation.Simulator.Banner!;
        _ctx.Frames(3 * 60);
        Assert.Equal(2, banner.LoadRequests);
        Assert.NotEqual(AdUnitStatus.Ready, banner.Status);

        // Both causes are removed at 3 s, whichever one applied. The recovery must not bring the
        // next try forward: the delays are 2 s and then 4 s, so at 5.5 s there are still two
        // requests.
        AppInfo.InternetOverride = true;
        _ctx.Settings.adFillRate = 1f;
        _ctx.Frames(150);
        Assert.Equal(2, banner.LoadRequests);
        _ctx.Frames(60);
        Assert.Equal(3, banner.LoadRequests);
        Assert.Equal(AdUnitStatus.Ready, banner.Status);
        Assert.Contains("bannerRevenue b", _events);
    }

    [Fact]
    public void Ad_unit_ids_never_reach_the_log()
    {
        const string interstitial = "0123456789abcdef", rewarded = "fedcba9876543210", banner = "00ff00ff00ff00ff";
        Init();
        // The calls below walk through a failed load, a successful load, a show and a close, so
        // that each gets its chance to write an id to the log.
        _ctx.Settings.adFillRate = 0f;
        AdMediation.LoadInterstitial(interstitial);
        AdMediation.CreateBanner(banner, BannerPosition.BottomCenter);
        _ctx.Frames(2);
        _ctx.Settings.adFillRate = 1f;
        AdMediation.LoadInterstitial(interstitial);
        AdMediation.LoadRewardedAd(rewarded);
        _ctx.Frames(2);
        AdMediation.ShowInterstitial(interstitial);
        // The second show fails because the first has already taken the ad, which produces the
        // displayFailed event checked below.
        AdMediation.ShowInterstitial(interstitial);
        _ctx.Frames(2);
        AdMediation.Simulator.CloseAd();
        _ctx.Frames(2);
        // These three checks prove that the failing and closing paths really ran; without them the
        // log check could pass on an empty log.
        Assert.Contains(_events, e => e.StartsWith("loadFailed " + interstitial, StringComparison.Ordinal));
        Assert.Contains(_events, e => e.StartsWith("displayFailed " + interstitial, StringComparison.Ordinal));
        Assert.Contains("hidden " + interstitial, _events);
        Assert.DoesNotContain(_ctx.Logs, l => l.Text.Contains(interstitial) || l.Text.Contains(rewarded) || l.Text.Contains(banner));
    }
}
