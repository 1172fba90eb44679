/*
 * Plays a real level with the banner on screen and feeds it synthetic taps, drags and Escape
 * presses, then checks the banner's page, the pause state and the ball's path. The constructor
 * starts the level and waits for the banner, so each test begins with one visible. The gestures
 * are followed by stepped frames, in which the game and the overlay react to them.
 */
using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Audio;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;
using Doubleroll.Game.Tests.Core;
using Doubleroll.Sdk.Ads;
using Doubleroll.Sdk.Overlay;

namespace Doubleroll.Game.Tests.Sdk;

/// <summary>The banner on the real game: a tap opens its page, which closes; a drag from it steers; a dialog dims it.</summary>
public sealed class BannerTapTests : IDisposable
{
    private readonly HubFixture _f = new();
    private readonly Main _main;
    private readonly SdkOverlay _overlay;

    public BannerTapTests()
    {
        SoundSettings.Load();
        _main = _f.StartGame("L01_FirstRoll");
        _overlay = SdkOverlay.Ensure();
        // Stops at the first frame with a banner; after 300 frames without one the assertion below
        // fails.
        for (int i = 0; i < 300 && !_overlay.BannerVisible; i++) _f.Frames(1);
        Assert.True(_overlay.BannerVisible, "no banner on screen");
    }

    public void Dispose() => _f.Dispose();

    private Vector2 BannerCentre => _overlay.BannerTransform.ScreenRect.Center;

    [Fact]
    public void A_tap_opens_the_banners_page_which_holds_the_game_until_closed()
    {
        SyntheticPointer.Tap(BannerCentre);
        _f.Frames(3);
        Assert.True(AdMediation.Simulator.BannerPageOpen);
        Assert.True(_overlay.BannerPageVisible);
        Assert.True(Application.Paused);
        var close = _overlay.BannerPageClose.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        SyntheticPointer.Tap(close);
        _f.Frames(3);
        Assert.False(AdMediation.Simulator.BannerPageOpen);
        Assert.False(_overlay.BannerPageVisible);
        Assert.False(Application.Paused);
    }

    [Fact]
    public void A_drag_that_starts_on_the_banner_steers_and_opens_nothing()
    {
        var ball = _main.LevelManager!.PlayerObj!;
        var lm = _main.LevelManager!;
        // The ball's signed offset from the road's centre, measured along the road's X axis.
        float Across() => Vector3.Dot(lm.RoadXAxis, ball.Position - lm.RoadCenter);
        float before = Across();
        var start = BannerCentre;
        SyntheticPointer.Drag(start, start + new Vector2(150, 0), 0.3f, steps: 15);
        _f.Frames(40);
        Assert.False(AdMediation.Simulator.BannerPageOpen);
        // The difference is signed, so a drag to the right must move the ball towards positive X;
        // moving 0.3 the other way would fail.
        Assert.True(Across() - before > 0.3f, $"the ball moved {Across() - before:F2} across");
    }

    [Fact]
    public void The_pause_menu_dims_the_banner_and_a_tap_on_it_then_does_nothing()
    {
        InputSystem.Current.SetSyntheticKey(Key.Escape, true);
        _f.Frames(1);
        // Press and release are a frame apart so that each is seen. The second such pair below
        // closes the menu again, which must lift the dimming.
        InputSystem.Current.SetSyntheticKey(Key.Escape, false);
        _f.Frames(1);
        Assert.True(_overlay.BannerDimmed);
        SyntheticPointer.Tap(BannerCentre);
        _f.Frames(3);
        Assert.False(AdMediation.Simulator.BannerPageOpen);
        InputSystem.Current.SetSyntheticKey(Key.Escape, true);
        _f.Frames(1);
        InputSystem.Current.SetSyntheticKey(Key.Escape, false);
        _f.Frames(1);
        Assert.False(_overlay.BannerDimmed);
    }
}
