/*
 * Exercises the overlay components and the vibration service without a display or device. A test
 * loads a template or assembles scene objects by hand, steps the component itself through
 * ManualUpdate, Step or Click, and reads its public state afterwards. Time comes from the
 * context's frames or from an argument, so animations are repeatable. Much of what is touched is
 * static, such as the connection override, the locale, the language override, environment
 * variables and the Vibrator singleton; that is why the class joins a test collection and why
 * finally blocks and Dispose put values back.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;
using Doubleroll.Sdk.Haptics;
using Nubrak;
using Nubrak.HyperCasual;

namespace Doubleroll.Game.Tests.SystemServices;

/// <summary>The notice's tolerance, languages and animation; the FPS view's numbers; vibration; the reward button; the instruction; the templates.</summary>
[Collection(ProcessEnvironmentCollection.Name)]
public sealed class OverlayTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    /// <summary>
    /// The singleton asks the device once, when it is created, and also holds the error callback.
    /// Resetting it before and after each test keeps one test's answer or callback out of the next.
    /// </summary>
    public OverlayTests() => Vibrator.ResetInstance();

    public void Dispose()
    {
        Vibrator.ResetInstance();
        _ctx.Dispose();
    }

    /// <summary>
    /// The tolerance is a percentage: the share of offline samples that has to be exceeded before
    /// the notice may open.
    /// </summary>
    private NoConnectionWindow Notice(int tolerance)
    {
        var obj = Template.Load("Nubrak/Prefabs/NoConnectionWindow")!.Instantiate();
        var w = obj.GetComponent<NoConnectionWindow>()!;
        w.Init(tolerance);
        return w;
    }

    /// <summary>
    /// Each ManualUpdate on the hidden notice adds one sample of the current connection state. The
    /// offline samples come last on purpose, because the override then stays at offline for the
    /// TryShow that follows.
    /// </summary>
    private static void Count(NoConnectionWindow w, int online, int offline)
    {
        AppInfo.InternetOverride = true;
        for (int i = 0; i < online; i++) w.ManualUpdate();
        AppInfo.InternetOverride = false;
        for (int i = 0; i < offline; i++) w.ManualUpdate();
    }

    [Theory]
    [InlineData(50, 100, 101, true)]
    [InlineData(50, 100, 100, false)]
    [InlineData(100, 0, 500, false)]
    [InlineData(0, 1000, 1, true)]
    public void The_notice_opens_only_when_the_offline_share_exceeds_the_tolerance(int tolerance, int online, int offline, bool opens)
    {
        // The shares are compared as products, offline * 100 against tolerance * total, so no
        // division is needed even with few samples. With 100 online and 101 offline, 10100 exceeds
        // 50 * 201 = 10050 and the notice opens; with 100 offline, 10000 equals 50 * 200 and it
        // stays shut. At a tolerance of 100 the left side can never be the larger one.
        var w = Notice(tolerance);
        Assert.False(w.visible);
        Count(w, online, offline);
        Assert.Equal(opens, w.TryShow());
        Assert.Equal(opens, w.visible);
        Assert.Contains($"CheckConnection : {offline * 100} <> {tolerance * (online + offline)}", _ctx.LogsOf(LogType.Message));
        // With the connection back TryShow returns false in each row, including those whose counts
        // had just opened the notice.
        AppInfo.InternetOverride = true;
        Assert.False(w.TryShow());
    }

    [Theory]
    [InlineData("zh_CN", "读取数据失败\n请检查您的网络连接状态")]
    [InlineData("zh-Hans", "读取数据失败\n请检查您的网络连接状态")]
    [InlineData("zh_TW", "Can't load data\nCheck your connection")]
    [InlineData("ja_JP", "データを読み込めません\n接続を確認してください")]
    [InlineData("de_DE", "Can't load data\nCheck your connection")]
    public void The_notice_speaks_the_system_language(string locale, string message)
    {
        // The locale is static, so the old value is kept and restored even when an assertion
        // fails. Both zh_CN and zh-Hans select the Chinese text, while zh_TW and de_DE fall back
        // to English.
        var old = NoConnectionWindow.Locale;
        NoConnectionWindow.Locale = locale;
        try
        {
            var w = Notice(0);
            // One offline sample at tolerance 0 is the smallest count that opens the notice: 100
            // against 0.
            Count(w, 0, 1);
            Assert.True(w.TryShow());
            Assert.Equal(message, w.MessageText!.Value);
        }
        finally { NoConnectionWindow.Locale = old; }
    }

    [Theory]
    [InlineData("ja", "データを読み込めません\n接続を確認してください")]
    [InlineData("en", "Can't load data\nCheck your connection")]
    [InlineData("zh", "读取数据失败\n请检查您的网络连接状态")]
    public void The_notice_speaks_the_language_the_command_line_chose_over_the_systems(string language, string message)
    {
        var old = NoConnectionWindow.Locale;
        // The system locale is set to a language other than the expected one, Japanese for the
        // English row and English for the rest, so the right message can only come from the
        // override.
        NoConnectionWindow.Locale = language == "en" ? "ja_JP" : "en_US";
        GameText.Override = language;
        try
        {
            var w = Notice(0);
            Count(w, 0, 1);
            Assert.True(w.TryShow());
            Assert.Equal(message, w.MessageText!.Value);
        }
        finally
        {
            // Null removes the override, so that later tests get their language from the locale
            // again.
            GameText.Override = null;
            NoConnectionWindow.Locale = old;
        }
    }

    [Fact]
    public void The_notice_freezes_with_game_time_and_closes_when_the_connection_returns()
    {
        var w = Notice(0);
        Count(w, 0, 1);
        Assert.True(w.TryShow());
        // The frame still passes and ManualUpdate still runs, but scaled time does not move, so
        // the opening animation has to stay at 0.
        GameTime.TimeScale = 0f;
        _ctx.Frames(1);
        w.ManualUpdate();
        Assert.Equal(0f, w.AnimCurrent);
        GameTime.TimeScale = 1f;
        // The frame comes before the update, because the update advances the animation by the time
        // of the frame just passed.
        for (int i = 0; i < 30; i++) { _ctx.Frames(1); w.ManualUpdate(); }
        Assert.InRange(w.AnimCurrent, 0.99f, 1f);
        // A stalled frame (1/3 s) must not overshoot.
        _ctx.Frames(1, 1f / 3f);
        w.ManualUpdate();
        Assert.InRange(w.AnimCurrent, 0f, 1f);

        AppInfo.InternetOverride = true;
        _ctx.Frames(1);
        w.ManualUpdate();
        // When the connection returns only the goal changes at once. The notice stays visible
        // while it animates back, hence the loop below, which is limited to 60 frames so that a
        // notice that never closes fails the test instead of hanging it.
        Assert.Equal(0f, w.AnimGoal);
        for (int i = 0; i < 60 && w.visible; i++) { _ctx.Frames(1); w.ManualUpdate(); }
        Assert.False(w.visible);
        // The dark backdrop has to go with the notice, otherwise it would keep covering the game.
        Assert.False(w.BlackScreen!.Enabled);
    }

    [Fact]
    public void Steady_frames_settle_both_fps_numbers_at_the_frame_rate_and_a_spike_pulls_the_second_down_more()
    {
        var obj = Template.Load("Nubrak/Prefabs/FpsView")!.Instantiate();
        var view = obj.GetComponent<FpsView>()!;
        Assert.False(view.Shown);
        // About 33 seconds of even frames, enough for both running figures to settle at the frame
        // rate. Step keeps measuring while the view is hidden.
        for (int i = 0; i < 2000; i++) view.Step(1f / 60f);
        Assert.Equal(60.0f, view.AverageFps, 1);
        Assert.Equal(60.0f, view.SpikeFps, 1);
        view.Show(new SystemService());
        view.Step(1f / 60f);
        // Only the first two lines are compared, since the text may go on after them.
        Assert.StartsWith("AVG: 60.0\nSPK: 60.0\n", view.Text!.Value);
        view.Step(0.25f);
        // One quarter-second frame: the mean drops to about 35 fps, the spike figure below 9.
        Assert.InRange(view.AverageFps, 30f, 40f);
        // The bound is relative to the average, so it checks that one long frame weighs far more
        // in the second figure, without fixing either number.
        Assert.True(view.SpikeFps < view.AverageFps / 4f);
        view.Hide();
        Assert.False(view.Shown);
    }

    [Fact]
    public void Pulses_pass_only_while_the_setting_is_on_and_reach_the_device_call_without_a_vibrator()
    {
        var rig = new ServiceRig(_ctx).Start();
        Assert.False(rig.System.HasVibrator);
        rig.System.SetEnableVibration(false);
        rig.System.VibrateWeak();
        rig.System.VibrateStrong();
        // The device appears only now, after the service has started, which separates the stored
        // answer of HasVibrator from the actual device call.
        DeviceVibrator.Simulated = true;
        // The device was asked once, at the singleton's creation: still no vibrator.
        Assert.False(rig.System.HasVibrator);
        Assert.Equal(0, DeviceVibrator.PulseCount);
        rig.System.SetEnableVibration(true);
        rig.System.VibrateWeak();
        // The pulse reaches the device although HasVibrator is still false: the setting decides,
        // not that answer. A weak pulse lasts 5 ms and a strong one 100 ms.
        Assert.Equal((1, 5L), (DeviceVibrator.PulseCount, DeviceVibrator.LastPulseMilliseconds));
        rig.System.VibrateStrong();
        Assert.Equal((2, 100L), (DeviceVibrator.PulseCount, DeviceVibrator.LastPulseMilliseconds));
        // The next access creates a new instance, which asks the device again and now finds a
        // vibrator.
        Vibrator.ResetInstance();
        Assert.True(rig.System.HasVibrator);
    }

    [Fact]
    public void A_device_error_is_logged_and_handed_to_the_callback()
    {
        Exception? seen = null;
        Vibrator.Instance.onError = e => seen = e;
        DeviceVibrator.Simulated = true;
        // Throwing from the pulse handler makes the device call itself fail. VibrateStrong must
        // not let the exception out; it logs it once and passes the same exception type to
        // onError.
        DeviceVibrator.Pulsed += _ => throw new IOException("device gone");
        Vibrator.Instance.VibrateStrong();
        Assert.IsType<IOException>(seen);
        Assert.Single(_ctx.LogsOf(LogType.Exception));
    }

    /// <summary>
    /// Puts the toggle, its icon and its button on one object, with a sprite for each state.
    /// ManualStart is left to the test, because it takes the first state and the callback.
    /// </summary>
    private static (VibrationToggle toggle, Image icon, Button button) Toggle()
    {
        var obj = new SceneObject("Toggle");
        obj.AddComponent<RectTransform>();
        var icon = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        var t = obj.AddComponent<VibrationToggle>();
        t.IconImage = icon;
        t.Button = button;
        t.IconSpriteOn = new Doubleroll.Engine.Rendering.Sprite("on");
        t.IconSpriteOff = new Doubleroll.Engine.Rendering.Sprite("off");
        return (t, icon, button);
    }

    [Fact]
    public void Clicking_the_toggle_twice_returns_it_to_its_first_picture_with_both_states_reported()
    {
        var (toggle, icon, button) = Toggle();
        var reported = new List<bool>();
        toggle.ManualStart(true, reported.Add);
        var first = icon.Sprite;
        Assert.Equal("on", first!.Name);
        button.Click();
        Assert.Equal("off", icon.Sprite!.Name);
        button.Click();
        Assert.Same(first, icon.Sprite);
        // Only the clicks are reported; the state passed to ManualStart is not, so the list starts
        // with false.
        Assert.Equal([false, true], reported);
    }

    [Fact]
    public void The_games_toggle_without_picture_files_draws_a_different_picture_on_and_off()
    {
        // As the game's scene has it: an icon and no sprites.
        var obj = new SceneObject("Toggle");
        obj.AddComponent<RectTransform>();
        var button = obj.AddComponent<Button>();
        var iconObj = new SceneObject("Icon", obj);
        iconObj.AddComponent<RectTransform>();
        var icon = iconObj.AddComponent<Image>();
        var t = obj.AddComponent<VibrationToggle>();
        t.IconImage = icon;
        t.Button = button;
        t.ManualStart(true, null);
        Assert.Equal("on", t.Picture);
        // The test created no such children: without sprites the toggle builds an On and an Off
        // picture under the icon and shows one of them at a time.
        var on = iconObj.Transform.Find("On")!.SceneObject;
        var off = iconObj.Transform.Find("Off")!.SceneObject;
        Assert.True(on.ActiveSelf && !off.ActiveSelf);
        button.Click();
        Assert.Equal("off", t.Picture);
        Assert.True(!on.ActiveSelf && off.ActiveSelf);
        button.Click();
        Assert.Equal("on", t.Picture);
        // After two clicks there is still a single On child, so switching reuses the pictures and
        // does not build new ones.
        Assert.Equal(1, Enumerable.Range(0, iconObj.Transform.ChildCount).Count(i => iconObj.Transform.GetChild(i).SceneObject.Name == "On"));
    }

    [Fact]
    public void A_vibration_button_started_invisible_is_scaled_to_zero()
    {
        var obj = new SceneObject("VButton");
        var root = obj.AddComponent<RectTransform>();
        var b = obj.AddComponent<VibrationButton>();
        b.Root = root;
        b.ManunalStart(true, false, null);
        // Hiding is done through the scale of the root, and a second start with visible set to
        // true has to bring it back to full size.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        b.ManunalStart(true, true, null);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_reward_button_pressed_while_loading_does_nothing()
    {
        var obj = new SceneObject("Reward");
        obj.AddComponent<RectTransform>();
        var baseImage = obj.AddComponent<Image>();
        var b = obj.AddComponent<RewardButton>();
        b.BaseImage = baseImage;
        int downs = 0;
        b.ManualStart(() => downs++, false, "Watch");
        // The first argument says whether the reward is ready. Until it is, the button carries the
        // inactive tint and ignores presses.
        b.ManualUpdate(false, 0.25f);
        b.OnPointerDown(null!);
        Assert.Equal(0, downs);
        Assert.Equal(b.InactiveColorTint, baseImage.Color);
        b.ManualUpdate(true, 0.25f);
        Assert.Equal(Color.White, baseImage.Color);
        b.OnPointerDown(null!);
        Assert.Equal(1, downs);
        // With Pressed set a further press is ignored although the reward is ready, so the
        // callback count stays at 1.
        b.Pressed = true;
        b.OnPointerDown(null!);
        Assert.Equal(1, downs);
    }

    [Fact]
    public void The_instruction_finger_is_three_quarters_along_and_at_quarter_alpha_half_a_second_in()
    {
        var obj = new SceneObject("Instruction");
        var finger = new SceneObject("Finger", obj);
        finger.AddComponent<RectTransform>();
        var image = finger.AddComponent<Image>();
        var ins = obj.AddComponent<Instruction>();
        ins.Root = obj;
        ins.FingerImage = image;
        ins.StartPosition = new Vector2(0, 0);
        ins.EndPosition = new Vector2(100, 40);
        ins.MoveDuration = 1f;
        ins.Show();
        ins.ManualUpdate(0.5f);
        // Halfway through the one-second move the finger is at 0.75 of (100, 40), which is (75,
        // 30). Linear motion would give (50, 20), so the check pins the easing as well as the end
        // points.
        Assert.Equal(new Vector2(75, 30), image.RectTransform.AnchoredPosition);
        Assert.Equal(0.25f, image.Color.A, 5);
        // Another full second brings the time to 1.5, and the finger is back where it was at 0.5:
        // the motion repeats every MoveDuration.
        ins.ManualUpdate(1f);
        Assert.Equal(new Vector2(75, 30), image.RectTransform.AnchoredPosition);
        ins.Hide();
        Assert.False(ins.Visible);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void The_privacy_policy_opens_only_as_a_plain_http_address(string url)
    {
        Environment.SetEnvironmentVariable("DOUBLEROLL_PRIVACY_POLICY_URL", url);
        try
        {
            // The settings take the variable in when they reload, so setting it alone changes
            // nothing. The finally block follows the same order, clearing first and then
            // reloading.
            BuildSettings.Reload();
            var dialog = new SceneObject("Dialog").AddComponent<GdprDialog>();
            dialog.OnClickGdprPrivacyPolicy();
            // A refused address is neither opened nor ignored silently: one error line is left in
            // the log.
            Assert.Empty(AppInfo.OpenedUrls);
            Assert.Single(_ctx.LogsOf(LogType.Error));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DOUBLEROLL_PRIVACY_POLICY_URL", null);
            BuildSettings.Reload();
        }
    }

    [Fact]
    public void An_address_with_shell_characters_is_passed_escaped_as_one_argument()
    {
        Environment.SetEnvironmentVariable("DOUBLEROLL_PRIVACY_POLICY_URL", "https://x.invalid/a b\"; rm -rf ~");
        try
        {
            BuildSettings.Reload();
            new SceneObject("Dialog").AddComponent<GdprDialog>().OnClickGdprPrivacyPolicy();
            // Each space becomes %20 and the quote %22, while the semicolon and the tilde stay as
            // they are. The whole text remains a single address.
            Assert.Equal(["https://x.invalid/a%20b%22;%20rm%20-rf%20~"], AppInfo.OpenedUrls);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DOUBLEROLL_PRIVACY_POLICY_URL", null);
            BuildSettings.Reload();
        }
    }

    [Fact]
    public void No_key_of_the_build_reaches_the_log()
    {
        // Consent is given before the rig starts, so that the ad start-up does not wait for an
        // answer and its log lines are covered too.
        Doubleroll.Sdk.Ads.AdMediation.SetHasUserConsent(true);
        var rig = new ServiceRig(_ctx).Start();
        Assert.True(rig.RunStartup());
        _ctx.Frames(120);
        var keys = new[] { BuildSettings.AdSdkKey, BuildSettings.AttributionApiKey };
        // Every string contains the empty string, so an empty key would make the search below
        // match each log line and say nothing about leaks.
        Assert.All(keys, k => Assert.False(string.IsNullOrEmpty(k)));
        Assert.DoesNotContain(_ctx.Logs, l => keys.Any(k => l.Text.Contains(k, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Nubrak/Prefabs/GdprDialog")]
    [InlineData("Nubrak/Prefabs/FpsView")]
    [InlineData("Nubrak/Prefabs/DebugMenu")]
    [InlineData("Nubrak/Prefabs/NoConnectionWindow")]
    public void The_framework_templates_load_without_errors(string path)
    {
        Assert.NotNull(Template.Load(path));
        // A template can be returned and still have logged errors while loading, so both are
        // checked.
        Assert.Empty(_ctx.LogsOf(LogType.Error));
    }
}
