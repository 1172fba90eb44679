/*
 * Runs the system service on a ServiceRig and checks what it does to the screen settings, the
 * stored record, the log and the analytics events. Stored settings and consent are read from
 * process-wide state, so a test puts them in place before the rig starts; Phone does this for the
 * tests that want no consent dialog. After that, time moves only as the test runs frames through
 * the context, and routines are awaited with FramesUntil. Results are read from the service's
 * Record, from RenderPipelineSettings, or from the context's log and event store.
 */
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Sdk.Ads;
using Doubleroll.Sdk.Review;
using Nubrak;
using Nubrak.HyperCasual;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>The system service: resolution arithmetic and adaptation, level timing, exception reports, consent, review, overlays.</summary>
public sealed class SystemServiceStartupTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    /// <summary>
    /// RenderPipelineSettings.Current and the screen resolution are static, so a render scale or
    /// shadow size left by one test would carry over into the next.
    /// </summary>
    public void Dispose()
    {
        RenderPipelineSettings.Current = new RenderPipelineSettings();
        Screen.SetResolution(0, 0);
        _ctx.Dispose();
    }

    /// <summary>
    /// A 1080 x 2340 screen at 420 dpi whose stored record carries the given quality. Both the
    /// record and the consent must be set before Start: the first is what the service starts from,
    /// the second keeps the consent dialog away.
    /// </summary>
    private ServiceRig Phone(float storedDpi, int msaa = 1)
    {
        Preferences.SetString(SystemService.preferencesSaveDataKey, $"{{\"testGroupAssigned\":true,\"pipelineDpi\":{storedDpi},\"msaa\":{msaa}}}");
        AdMediation.SetHasUserConsent(true);
        return new ServiceRig(_ctx, 1080, 2340, 420f).Start();
    }

    /// <summary>
    /// The scale is stored dpi over screen dpi. 250/420 of 1080 x 2340 gives 643 x 1393. 100/420
    /// would make the shorter side 257, so it is held at 480, which is 4/9 of the screen and thus
    /// 1040 high at 186.667 dpi. 500 is above the screen's own 420 and is cut to it.
    /// </summary>
    [Theory]
    [InlineData(250f, 643f, 1393f, 250f)]
    [InlineData(100f, 480f, 1040f, 186.6667f)]
    [InlineData(500f, 1080f, 2340f, 420f)]
    public void The_stored_dpi_sets_the_render_size_with_the_shorter_side_floor_and_the_cap(float storedDpi, float width, float height, float effectiveDpi)
    {
        var rig = Phone(storedDpi);
        Assert.Equal((width, height), (rig.System.ScreenWidth, rig.System.ScreenHeight));
        Assert.Equal(effectiveDpi, rig.System.ScreenDpi, 3);
        // The effective dpi is what is stored for the next launch.
        Assert.Equal(effectiveDpi, rig.System.Record!.pipelineDpi, 3);
        // Only the 3D target follows the scale; the window keeps its size.
        Assert.Equal((1080, 2340), (Screen.Width, Screen.Height));
        // The service's scale must actually reach the pipeline settings, not just its own
        // properties.
        Assert.Equal(rig.System.RenderScale, RenderPipelineSettings.Current.RenderScale, 5);
    }

    [Fact]
    public void The_size_class_is_the_smallest_shadow_map_larger_than_the_render_size()
    {
        var rig = Phone(250f);
        // 1393 pixels on the longer side: the 2048 class.
        Assert.Equal(2048, RenderPipelineSettings.Current.ShadowResolution);
        Assert.Contains(_ctx.LogsOf(LogType.Message), m => m.StartsWith("SetReso: physicalDpi=420 settingDpi=250 1080x2340 scale=", StringComparison.Ordinal) && m.EndsWith(" shadow=2048 msaa=1 index=2", StringComparison.Ordinal));
        // Neither 256 nor 1024 is larger than 1393, so no class fits: the 1024 entry is used and
        // the log shows index -1 to mark the fallback.
        rig.System.Resolution = new SystemService.ResolutionSettings { pipelineAssets = [new() { ShadowResolution = 256 }, new() { ShadowResolution = 1024 }] };
        rig.System.UpdateResolution(250f, 4);
        Assert.Equal((1024, 4), (RenderPipelineSettings.Current.ShadowResolution, RenderPipelineSettings.Current.AntiAliasing));
        Assert.EndsWith("index=-1", _ctx.LogsOf(LogType.Message).Last());
        // With no entries there is nothing to fall back on, and UpdateResolution throws.
        rig.System.Resolution = new SystemService.ResolutionSettings { pipelineAssets = [] };
        var e = Assert.Throws<InvalidOperationException>(() => rig.System.UpdateResolution(250f, 1));
        Assert.StartsWith("解像度がありえない: ", e.Message);
    }

    /// <summary>
    /// At 60 fps the dpi rises if it is below the screen's (250 to 275), and at the cap msaa
    /// doubles up to 4. At 40 fps msaa is halved but the dpi stays. At 20 fps msaa drops first, and
    /// only at msaa 1 does the dpi fall (250 to 225).
    /// </summary>
    [Theory]
    // fps, stored dpi, msaa → dpi, msaa (screen dpi 420)
    [InlineData(60f, 420f, 4, 420f, 4)]
    [InlineData(60f, 420f, 1, 420f, 2)]
    [InlineData(60f, 420f, 2, 420f, 4)]
    [InlineData(60f, 250f, 4, 275f, 4)]
    [InlineData(40f, 250f, 1, 250f, 1)]
    [InlineData(40f, 250f, 4, 250f, 2)]
    [InlineData(20f, 250f, 1, 225f, 1)]
    [InlineData(20f, 250f, 2, 250f, 1)]
    public void A_level_moves_quality_one_step_by_its_frame_rate(float fps, float storedDpi, int msaa, float expectedDpi, int expectedMsaa)
    {
        var rig = Phone(storedDpi, msaa);
        // Phone has already stored a record under this key. Clearing it lets HasKey tell whether
        // the call below saved.
        Preferences.DeleteAll();
        // The argument is the average frame time in milliseconds, so 60 fps goes in as about
        // 16.67.
        rig.System.TryChangeResolution(1000f / fps);
        Assert.Equal(expectedDpi, rig.System.Record!.pipelineDpi, 3);
        Assert.Equal(expectedMsaa, rig.System.Record.msaa);
        // Saved exactly when something changed.
        bool changed = expectedDpi != storedDpi || expectedMsaa != msaa;
        Assert.Equal(changed, Preferences.HasKey(SystemService.preferencesSaveDataKey));
    }

    /// <summary>
    /// The clock runs 5 s, then 30 s suspended, then 5 s, which leaves 10 s of level time. Frames
    /// are 10 + 30 + 10, of which 20 count, so the average is 10 s / 20 = 0.5 s.
    /// </summary>
    [Fact]
    public void A_suspension_during_a_level_and_its_frames_are_taken_out_of_its_time()
    {
        var rig = Phone(420f);
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        // Level time comes from this replaceable clock, which running frames does not advance; the
        // test moves it by hand.
        rig.System.Now = () => now;
        rig.System.OnLevelStart(false);
        _ctx.Frames(10);
        now = now.AddSeconds(5);
        rig.System.NotifyPause(true);
        // The pause menu draws frames while the game is suspended: they are not the level's.
        _ctx.Frames(30);
        now = now.AddSeconds(30);
        rig.System.NotifyPause(false);
        now = now.AddSeconds(5);
        _ctx.Frames(10);
        rig.System.OnLevelEnd(true);
        Assert.Contains("LevelEnd: t=10.000 avgFrameTime=500.00", _ctx.LogsOf(LogType.Message));
        Assert.True(_ctx.FramesUntil(() => rig.System.Firebase!.AnalyticsReady));
        // The log line gives the average in milliseconds (500.00), the event in seconds (0.5).
        // Filtering on level_time picks the one level_end event that carries the timing.
        var end = _ctx.Store.Events("level_end").Single(e => e.Find("level_time") is not null);
        Assert.Equal(10.0, end.Find("level_time")!.Value.DoubleValue);
        Assert.Equal(0.5, end.Find("avg_frame_time")!.Value.DoubleValue);
    }

    /// <summary>
    /// Start and fail follow each other with no frame between, so there is no average to judge by.
    /// Neither the dpi nor the log may show an attempt to change quality.
    /// </summary>
    [Fact]
    public void A_level_that_measured_no_frames_keeps_the_resolution()
    {
        var rig = Phone(250f);
        rig.System.OnLevelStart(false);
        rig.System.OnLevelFail(false);
        Assert.Equal(250f, rig.System.Record!.pipelineDpi);
        Assert.DoesNotContain(_ctx.LogsOf(LogType.Message), m => m.StartsWith("TryChangeReso", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trace_of_12_lines_is_sent_as_the_message_and_eight_pieces()
    {
        var lines = Enumerable.Range(1, 12).Select(i => $"  at Frame{i}()").ToArray();
        var pieces = SystemService.SplitTrace(string.Join("\n", lines[..3]) + "\n\n" + string.Join("\n", lines[3..]));
        Assert.Equal(8, pieces.Count);
        Assert.Equal(lines[..7], pieces[..7]);
        Assert.Equal(string.Join("\n", lines[7..]), pieces[7]);
        Assert.Empty(SystemService.SplitTrace(null));
        Assert.Equal(["a", "b"], SystemService.SplitTrace("a\n\nb\n"));
    }

    [Fact]
    public void Every_logged_exception_reaches_the_database_as_nb_exception()
    {
        var rig = Phone(420f);
        // Startup is completed first, so that analytics has answered before the exception is
        // logged.
        Assert.True(rig.RunStartup());
        // Thrown and caught rather than just created, because an exception has no stack trace
        // until it is thrown and trace1 would have nothing to hold.
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException e) { Log.Exception(e); }
        Log.Error("an error line is not an exception");
        // Single also covers the error line logged just above, and the error line that the report
        // itself writes: neither may become a second event.
        var e1 = Assert.Single(_ctx.Store.Events("nb_exception"));
        Assert.Equal("message", e1.Parameters[0].Name);
        Assert.Equal("InvalidOperationException: boom", e1.Parameters[0].StringValue);
        Assert.Equal("trace1", e1.Parameters[1].Name);
        Assert.StartsWith("   at Doubleroll.Game.Tests.SystemServices.SystemServiceStartupTests", e1.Parameters[1].StringValue);
        Assert.Contains(_ctx.LogsOf(LogType.Error), m => m.StartsWith("Send Error to Firebase: InvalidOperationException: boom\n\ttrace1: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Consent_is_asked_with_the_game_frozen_and_reported_once_accepted()
    {
        // Groups are marked as assigned but no consent is given, so Phone cannot be used here.
        Preferences.SetString(SystemService.preferencesSaveDataKey, "{\"testGroupAssigned\":true}");
        var rig = new ServiceRig(_ctx).Start();
        // An odd value on purpose: after the dialog the scale must return to what it was, and 1
        // would not tell a restore from a plain reset.
        GameTime.TimeScale = 1.6f;
        Assert.True(_ctx.FramesUntil(() => rig.Dialog is not null));
        var dialog = rig.Dialog!;
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(dialog.BlackScreen!.Enabled);
        // The product's name, as the program gives it to the engine, stands in the message.
        Assert.Contains(AppInfo.ProductName + " is free", dialog.MessageText!.Value);
        Assert.DoesNotContain("${APP_NAME}", dialog.MessageText.Value);
        // Frames passing with the dialog open must not count as consent.
        _ctx.Frames(20);
        Assert.False(AdMediation.HasUserConsent());

        // Opening the privacy policy is not an answer; the routine finishes only after the click
        // on Accept.
        dialog.OnClickGdprPrivacyPolicy();
        Assert.Equal(["https://doubleroll.invalid/privacy"], AppInfo.OpenedUrls);
        dialog.SceneObject.Find("Panel/Accept")!.GetComponent<Doubleroll.Engine.UI.Button>()!.Click();
        Assert.True(_ctx.FramesUntil(() => rig.System.StartupRoutine!.IsFinished, 10));
        _ctx.Frames(1);
        Assert.Equal(1.6f, GameTime.TimeScale);
        Assert.True(dialog.IsDestroyed);
        Assert.True(AdMediation.HasUserConsent());
        Assert.Contains("Accept Gdpr: True", _ctx.LogsOf(LogType.Message));
        Assert.True(_ctx.FramesUntil(() => _ctx.Store.CountEvents("nb_gdpr_accept") == 1));
    }

    [Fact]
    public void After_the_set_play_time_the_store_review_is_asked_once_instead_of_an_ad()
    {
        var rig = Phone(420f);
        Assert.True(rig.RunStartup());
        rig.System.ReviewRequestTimeInSeconds = 1;
        // A frame here is 1/60 s, so 70 frames give about 1.17 s, just past the limit of one
        // second.
        _ctx.Frames(70);
        Assert.True(rig.System.Record!.totalPlayTime >= 1.0);
        var first = rig.System.StartRoutine(rig.System.CoShowInterstitial());
        Assert.True(_ctx.FramesUntil(() => ReviewManager.Simulator.OpenDialog is not null, 10));
        // The review takes the place of this interstitial, so no ad may be playing while its
        // dialog is open.
        Assert.False(rig.Ads.Playing);
        ReviewManager.Simulator.CloseDialog(5);
        Assert.True(_ctx.FramesUntil(() => first.IsFinished, 10));
        Assert.True(rig.System.Record.reviewRequested);
        Assert.Contains("CoAndroidReview end : NoError", _ctx.LogsOf(LogType.Message));

        // An ad must be ready before the second request, or its failure to play would say nothing
        // about the review. Playing is checked with no frame in between, as the routine runs up to
        // its first wait when started.
        Assert.True(_ctx.FramesUntil(() => rig.Ads.InterstitialReady, 500, 0.1f));
        rig.System.StartRoutine(rig.System.CoShowInterstitial());
        Assert.True(rig.Ads.Playing);
        Assert.Null(ReviewManager.Simulator.OpenDialog);
    }

    [Fact]
    public void Review_errors_are_logged_and_the_review_counts_as_asked()
    {
        _ctx.Settings.reviewRequestError = nameof(ReviewErrorCode.StoreNotFound);
        var rig = Phone(420f);
        // A limit of zero makes the review due at once, without playing any frames first.
        rig.System.ReviewRequestTimeInSeconds = 0;
        var r = rig.System.StartRoutine(rig.System.CoShowInterstitial());
        Assert.True(_ctx.FramesUntil(() => r.IsFinished, 10));
        Assert.Contains("RequestReviewFlow Error: StoreNotFound", _ctx.LogsOf(LogType.Error));
        // Marked as asked in spite of the error, so a store that cannot be found does not hold
        // back later interstitials.
        Assert.True(rig.System.Record!.reviewRequested);
    }

    /// <summary>
    /// With the time scale at 0, 60 frames still add a full second, in contrast to SaveData's play
    /// time, which counts scaled time.
    /// </summary>
    [Fact]
    public void Play_time_counts_unscaled_time_outside_ads()
    {
        var rig = Phone(420f);
        GameTime.TimeScale = 0f;
        _ctx.Frames(60);
        Assert.Equal(1.0, rig.System.Record!.totalPlayTime, 3);
    }

    [Fact]
    public void The_hidden_command_opens_the_debug_menu_with_six_test_group_lines()
    {
        var hidden = new SceneObject("Hidden").AddComponent<HiddenCommand>();
        hidden.Password = "1397";
        Preferences.SetString(SystemService.preferencesSaveDataKey, "{\"testGroupAssigned\":true,\"testGroupValues\":[\"SeVersion_18\",\"\",\"VibrationUi_off\"]}");
        AdMediation.SetHasUserConsent(true);
        var rig = new ServiceRig(_ctx, 1080, 2340, 420f);
        // Attached before Start, so that the service can hook onMatch while starting. The test
        // then calls onMatch itself, without entering the password.
        rig.System.HiddenCommand = hidden;
        rig.Start();
        Assert.Null(rig.System.DebugMenu);
        hidden.onMatch!();
        var menu = rig.System.DebugMenu!;
        Assert.True(menu.Visible);
        // Only three values are stored, yet six lines are shown; the slots without a value stay
        // blank after their number.
        Assert.Equal("0: SeVersion_18\n1: \n2: VibrationUi_off\n3: \n4: \n5: \n", menu.TestGroupText!.Value);
        Assert.StartsWith("app: ", menu.VersionsText!.Value);
        Assert.Contains("\nbuild: desktop 1.0.0\n", menu.VersionsText.Value);
        Assert.Equal(3, menu.VersionsText.Value.Split('\n').Length);
        // The stored record names no dpi, so 250 is the value the service starts with on this 420
        // dpi screen.
        Assert.Equal("643 x 1393 dpi=250", menu.ResolutionText!.Value);

        menu.FpsToggle!.IsOn = true;
        Assert.True(rig.System.FpsViewInstance!.Shown);
        menu.OnClickClose();
        Assert.False(menu.Visible);
        // Closing only hides the menu; showing it again must bring back the same instance rather
        // than build another.
        rig.System.ShowDebugMenu();
        Assert.Same(menu, rig.System.DebugMenu);
        menu.OnClickMediationDebugger();
        Assert.True(AdMediation.Simulator.DebuggerOpen);
    }
}
