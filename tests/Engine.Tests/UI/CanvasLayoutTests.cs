/*
 * Checks how a canvas turns its 1080 × 1920 reference units into screen pixels, and where elements
 * under it end up. The first test asks a canvas directly for its scale; the others build elements
 * through a shared helper that fixes a 540 × 960 screen, then compare resolved rectangles.
 * Positions are worked out from parent to child, so a panel's placement and local scale carry into
 * whatever sits below it.
 */
using System.Numerics;
using Doubleroll.Engine.UI;

namespace Doubleroll.Engine.Tests.UI;

/// <summary>Canvas scaling from the portrait reference resolution and the rectangle layout under it.</summary>
public sealed class CanvasLayoutTests : IDisposable
{
    private readonly TestEngine _f = new();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(540, 1200, 0f, 0.5f)]     // taller phone, match width: width ratio
    [InlineData(540, 1200, 1f, 0.625f)]   // match height: height ratio
    [InlineData(1920, 1080, 0.5f, 1f)]    // landscape: sqrt(1.777 × 0.5625)
    public void Scale_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        var c = new SceneObject("C").AddComponent<Canvas>();
        c.MatchWidthOrHeight = match;
        Assert.Equal(expected, c.ScaleFor(w, h), 4);
    }

    /// <summary>
    /// Sets the screen to half the reference size on each call, so the canvas scale is 0.5. Without
    /// a parent it makes a new canvas; with one, the element joins the parent's canvas, so the
    /// parent must already sit under one.
    /// </summary>
    private static (Canvas canvas, RectTransform rt) Element(RectTransform? parent = null)
    {
        Screen.Width = 540;
        Screen.Height = 960;
        Canvas canvas;
        SceneObject parentObj;
        if (parent is null)
        {
            var root = new SceneObject("Canvas");
            canvas = root.AddComponent<Canvas>();
            parentObj = root;
        }
        else
        {
            canvas = parent.Canvas!;
            parentObj = parent.SceneObject;
        }
        var obj = new SceneObject("E", parentObj);
        return (canvas, obj.AddComponent<RectTransform>());
    }

    [Fact]
    public void A_stretched_element_covers_the_canvas_in_reference_units()
    {
        var (canvas, rt) = Element();
        rt.Stretch();
        Assert.Equal(new Rect(0, 0, 1080, 1920), rt.WorldRect);
        Assert.Equal(new Rect(0, 0, 540, 960), rt.ScreenRect);
        rt.Stretch(inset: 40f);
        // The inset comes off both sides: 1080 − 80 = 1000 and 1920 − 80 = 1840.
        Assert.Equal(new Rect(40, 40, 1000, 1840), rt.WorldRect);
        Assert.Equal(0.5f, canvas.ScaleFactor);
    }

    [Theory]
    // anchor (and pivot) at a corner or edge, offset, fixed size: canvas rectangle of 1080 × 1920
    [InlineData(0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f)]
    [InlineData(1f, 1f, -10f, -20f, 100f, 50f, 970f, 1850f)]
    [InlineData(0.5f, 1f, 0f, -150f, 900f, 160f, 90f, 1610f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 200f, 200f, 440f, 860f)]
    public void Anchored_elements_sit_at_their_anchor(float ax, float ay, float px, float py, float w, float h, float x, float y)
    {
        var (_, rt) = Element();
        rt.Place(new Vector2(ax, ay), new Vector2(px, py), new Vector2(w, h));
        // With the pivot equal to the anchor, x = ax × 1080 + px − ax × w: the second case gives
        // 1080 − 10 − 100 = 970.
        Assert.Equal(new Rect(x, y, w, h), rt.WorldRect);
    }

    [Fact]
    public void Children_follow_the_parent_and_its_scale_about_the_pivot()
    {
        var (_, panel) = Element();
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var (_, child) = Element(panel);
        child.Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(50, 50));
        // The centred panel spans 340 to 740 by 860 to 1060, so the child starts at 740 − 10 − 50
        // = 680 and 1060 − 10 − 50 = 1000.
        Assert.Equal(new Rect(680, 1000, 50, 50), child.WorldRect);

        // The no-connection window scales its frame: children shrink with it toward its pivot.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(440, 910, 200, 100), panel.WorldRect);
        // Distances from the panel's pivot (540, 960) halve: 540 + 140 × 0.5 = 610 and 960 + 40 ×
        // 0.5 = 980.
        Assert.Equal(new Rect(610, 980, 25, 25), child.WorldRect);
    }
}
