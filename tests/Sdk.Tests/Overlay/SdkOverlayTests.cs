/*
 * Drives the simulated ad, review and vibration services through their own calls and checks what
 * the overlay shows for them. The language test reads the overlay's text components directly,
 * without running a frame. The other two change a service's state, run frames through the shared
 * context, and then read the overlay's visibility flags. xunit builds a new instance of the class
 * for each test case, so each case starts with its own context.
 */
using Doubleroll.Sdk.Ads;
using Doubleroll.Sdk.Haptics;
using Doubleroll.Sdk.Overlay;
using Doubleroll.Sdk.Review;

namespace Doubleroll.Sdk.Tests.Overlay;

/// <summary>What the stand-ins put on screen follows their state: house ad and its close control, banner, review dialog, debugger, pulse.</summary>
public sealed class SdkOverlayTests : IDisposable
{
    private readonly SvcContext _ctx = new();

    public void Dispose() => _ctx.Dispose();

    [Theory]
    [InlineData("en", "tap to learn more", "Not now")]
    [InlineData("zh", "点按了解更多", "以后再说")]
    [InlineData("ja", "タップで詳しく", "今はしない")]
    public void The_stand_ins_words_follow_the_language_the_program_gives(string language, string banner, string notNow)
    {
        // Set before the overlay is fetched; no frame runs in between, so the words must be right
        // as soon as Ensure returns.
        SdkText.Language = language;
        // The player's screens: all but the mediation debugger, which is the developers'.
        var texts = SdkOverlay.Ensure().SceneObject.GetComponentsInChildren<Engine.UI.Text>(true)
            .Where(t => !t.Transform.Path.Contains("MediationDebugger", StringComparison.Ordinal)).Select(t => t.Value).ToList();
        // The search above includes inactive objects, so these words are found although no banner
        // or dialog has been shown. The banner's phrase may be part of a longer text, while the
        // dialog's button must match whole.
        Assert.Contains(texts, t => t.Contains(banner, StringComparison.Ordinal));
        Assert.Contains(notNow, texts);
        // No English words left on them.
        if (language != "en") Assert.DoesNotContain(texts, t => t is "Close" or "Play now" or "Rate this game");
        Assert.Throws<ArgumentException>(() => SdkText.Language = "fr");
    }

    [Fact]
    public void The_house_ad_offers_its_close_control_after_the_countdown_and_closing_it_reports_hidden()
    {
        // Long enough that the first frame after showing falls inside the countdown, short enough
        // that 61 more frames run past it.
        _ctx.Settings.interstitialCountdown = 1f;
        var hidden = 0;
        AdMediation.OnInterstitialHiddenEvent += (_, _) => hidden++;
        AdMediation.SetSdkKey("k");
        AdMediation.InitializeSdk();
        _ctx.Frames(1);
        AdMediation.LoadInterstitial("i");
        _ctx.Frames(1);
        AdMediation.ShowInterstitial("i");
        var overlay = SdkOverlay.Ensure();
        _ctx.Frames(1);
        Assert.True(overlay.HouseAdVisible);
        Assert.False(overlay.CloseVisible);
        // A click before the control appears must be ignored: the ad is still showing afterwards.
        overlay.ClickClose();
        Assert.NotNull(AdMediation.Simulator.Showing);
        _ctx.Frames(61);
        Assert.True(overlay.CloseVisible);
        overlay.ClickClose();
        _ctx.Frames(1);
        Assert.False(overlay.HouseAdVisible);
        // Exactly one, so the early click raised no event of its own.
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void The_banner_review_dialog_debugger_and_pulse_appear_with_their_state()
    {
        AdMediation.SetSdkKey("k");
        AdMediation.InitializeSdk();
        _ctx.Frames(1);
        AdMediation.CreateBanner("b", BannerPosition.BottomCenter);
        AdMediation.ShowBanner("b");
        _ctx.Frames(2);
        var overlay = SdkOverlay.Ensure();
        Assert.True(overlay.BannerVisible);

        var manager = new ReviewManager();
        var request = manager.RequestReviewFlow();
        _ctx.Frames(1);
        manager.LaunchReviewFlow(request.Result);
        _ctx.Frames(1);
        Assert.True(overlay.ReviewVisible);
        ReviewManager.Simulator.CloseDialog(3);
        _ctx.Frames(1);
        Assert.False(overlay.ReviewVisible);

        AdMediation.ShowMediationDebugger();
        _ctx.Frames(1);
        Assert.True(overlay.DebuggerVisible);

        DeviceVibrator.Simulated = true;
        DeviceVibrator.Vibrate(100);
        _ctx.Frames(1);
        Assert.True(overlay.PulseVisible);
        // The 100 ms pulse shows on the first frame and must have ended within ten more.
        _ctx.Frames(10);
        Assert.False(overlay.PulseVisible);
    }
}
