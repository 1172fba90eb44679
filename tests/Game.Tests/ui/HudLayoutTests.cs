using System.Numerics;
using Doubleroll.Engine.UI;

namespace Doubleroll.Game.Tests.Ui;

/// <summary>
/// The interface's places on every window from a narrow portrait one to an ultra-wide one:
/// inside the screen, clear of the banner's band, of each other, and in landscape of the road's
/// far end and the goal in the middle of the top; dialogs fit between the band and the top.
/// </summary>
public sealed class HudLayoutTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 480, 854 }, { 540, 960 }, { 1080, 2340 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 }, { 2560, 1080 },
    };

    // The game's canvases: 1080 × 1920 reference, halfway between matching width and height.
    private static Vector2 CanvasOf(int width, int height)
    {
        var canvas = new Canvas();
        float s = canvas.ScaleFor(width, height);
        return new Vector2(width / s, height / s);
    }

    private static void Inside(Rect r, Vector2 canvas, string what)
    {
        Assert.True(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= canvas.X + 0.01f && r.Y + r.Height <= canvas.Y + 0.01f,
            $"{what} {r} is not inside the canvas {canvas}");
        Assert.True(r.Y >= HudLayout.BannerBand - 0.01f, $"{what} {r} reaches into the banner's band");
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_part_lies_inside_the_screen_and_clear_of_the_banner_and_of_each_other(int width, int height)
    {
        var c = CanvasOf(width, height);
        var label = HudLayout.LevelLabel(c).On(c);
        var bar = HudLayout.Progress(c, new Vector2(572f, 34f)).On(c);
        var words = HudLayout.HintWords(c).On(c);
        var finger = HudLayout.HintFinger(c).On(c);
        var toast = HudLayout.Toast(c).On(c);
        var win = HudLayout.WinBanner(c, new Vector2(860f, 300f)).On(c);
        var parts = new (string name, Rect rect)[] { ("label", label), ("bar", bar), ("hint words", words), ("finger", finger), ("sound notice", toast), ("win banner", win) };
        foreach (var (name, rect) in parts) Inside(rect, c, name);
        // The win banner's stars stand out above it by a quarter of its height.
        Assert.True(win.Y + win.Height * 1.25f <= c.Y, $"the win banner's stars leave the screen: {win}");
        // The finger swipes 230 units each way.
        var swipe = finger with { X = finger.X - 230f, Width = finger.Width + 460f };
        Assert.False(Overlap(words, swipe), $"the hint's words {words} lie on the finger's swipe {swipe}");
        Assert.False(Overlap(label, bar) || Overlap(toast, label) || Overlap(toast, bar), "the label, the bar and the notice overlap");
        if (HudLayout.Landscape(c))
        {
            // The road's far end and the goal stand in the middle of the top: nothing of the top there.
            var ahead = new Rect(0.4f * c.X, 0.6f * c.Y, 0.2f * c.X, 0.4f * c.Y);
            foreach (var (name, rect) in parts.Where(p => p.name != "win banner"))
                Assert.False(Overlap(rect, ahead), $"the {name} {rect} covers the road ahead {ahead}");
            // The ball stops about the middle of the screen (the camera closing in takes it a little
            // lower): the win banner stays above it, and off the label's corner.
            Assert.True(win.Y >= 0.62f * c.Y, $"the win banner {win} reaches the ball in the middle");
            Assert.False(Overlap(win, label) || Overlap(win, bar) || Overlap(win, toast), "the win banner covers the label's or the notice's corner");
            Assert.True(finger.Y + finger.Height <= 0.3f * c.Y, $"the finger {finger} reaches the ball");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pause_card_and_the_consent_dialog_fit_between_the_banner_and_the_top(int width, int height)
    {
        var c = CanvasOf(width, height);
        foreach (var size in new[] { new Vector2(900f, 1500f), new Vector2(920f, 1080f) })
        {
            var p = HudLayout.Dialog(c, size);
            var r = p.On(c);
            Inside(r, c, $"a dialog of {size}");
            Assert.True(p.Scale is > 0.3f and <= 1f, $"scale {p.Scale}");
            // As large as fits: it touches the margins on one side unless it is at full size.
            if (p.Scale < 1f)
                Assert.True(MathF.Abs(r.Height - (c.Y - HudLayout.BannerBand - 2f * HudLayout.Margin)) < 1f || MathF.Abs(r.Width - (c.X - 2f * HudLayout.Margin)) < 1f);
        }
    }
}
