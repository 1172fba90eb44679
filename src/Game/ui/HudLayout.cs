using System.Numerics;
using Doubleroll.Engine.UI;

/// <summary>
/// Where the game's interface goes on a canvas of any shape, from a narrow portrait window to a
/// wide landscape one (canvas units: the canvas's reference scaled to the window, so a portrait
/// window is about 1080 wide and a 16:9 landscape one about 1080 tall). Everything keeps clear of
/// the banner's band at the bottom (<see cref="BannerBand"/>) and inside the screen; in portrait
/// the level label and the progress bar stand at the top centre, over the sky above the road's
/// far end, and in landscape they move to the top-left corner, beside the vibration toggle and
/// off the road (which then fills the middle third), with the sound notice in the top-right one.
/// The hint's words stand under the finger, both above the banner; dialogs (the pause card, the
/// consent dialog, the notices) are scaled down until they fit between the banner and the top.
/// Pure functions of the canvas size, applied each frame by the controls they place.
/// </summary>
public static class HudLayout
{
    /// <summary>Height kept free at the bottom for the banner (150 units) and a margin.</summary>
    public const float BannerBand = 170f;

    /// <summary>Free space kept between a dialog and the screen's edges.</summary>
    public const float Margin = 24f;

    /// <summary>A rectangle's place: its anchor (one point of the parent), pivot, offset and size, and its scale.</summary>
    public readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Position, Vector2 Size, float Scale = 1f)
    {
        /// <summary>The rectangle it covers on a canvas of the given size (origin bottom-left).</summary>
        public Rect On(Vector2 canvas)
        {
            var size = Size * Scale;
            var at = canvas * Anchor + Position - size * Pivot;
            return new Rect(at.X, at.Y, size.X, size.Y);
        }

        /// <summary>
        /// Puts a rectangle there (writes only what differs, so a steady frame changes nothing).
        /// With <paramref name="bySize"/> the scale goes into the size instead, for a rectangle
        /// whose own scale an animation plays (its children keep their sizes).
        /// </summary>
        public void ApplyTo(RectTransform? rt, bool bySize = false)
        {
            if (rt is null) return;
            if (rt.AnchorMin != Anchor || rt.AnchorMax != Anchor) { rt.AnchorMin = Anchor; rt.AnchorMax = Anchor; }
            if (rt.Pivot != Pivot) rt.Pivot = Pivot;
            if (rt.AnchoredPosition != Position) rt.AnchoredPosition = Position;
            var size = bySize ? Size * Scale : Size;
            if (rt.SizeDelta != size) rt.SizeDelta = size;
            if (bySize) return;
            var scale = new Vector3(Scale, Scale, 1f);
            if (rt.Transform.LocalScale != scale) rt.Transform.LocalScale = scale;
        }
    }

    /// <summary>A landscape canvas (wider than tall).</summary>
    public static bool Landscape(Vector2 canvas) => canvas.X > canvas.Y;

    // The top-left corner's column in landscape: right of the vibration toggle (40 + 150 units),
    // as wide as the bar at 70 %, which ends well left of the road's far end.
    private const float CornerLeft = 210f;
    private const float CornerScale = 0.7f;

    /// <summary>The level label ("Level 12").</summary>
    public static Placement LevelLabel(Vector2 canvas) => Landscape(canvas)
        ? new(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(CornerLeft, -40f), new Vector2(572f * CornerScale, 150f))
        : new(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(900f, 120f));

    /// <summary>The progress bar, under the label.</summary>
    public static Placement Progress(Vector2 canvas, Vector2 size) => Landscape(canvas)
        ? new(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(CornerLeft, -210f), size, CornerScale)
        : new(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -232f), size);

    /// <summary>
    /// The hint's words: in portrait just above the banner under the finger; in landscape, where
    /// the ball stands lower (about 0.28 of the height), beside the finger's swipe on the right.
    /// </summary>
    public static Placement HintWords(Vector2 canvas)
    {
        if (!Landscape(canvas))
            return new(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, BannerBand + 80f), new Vector2(MathF.Min(1000f, canvas.X - 2f * Margin), 140f));
        // Scaled down where the right half is narrow (a 5:4 window).
        float k = Math.Clamp((0.5f * canvas.X - 330f - Margin) / 600f, 0.3f, 1f);
        return new(new Vector2(0.5f, 0f), new Vector2(0f, 0.5f), new Vector2(330f, BannerBand + 70f), new Vector2(600f, 140f), k);
    }

    /// <summary>
    /// The hint's finger (pivot at its fingertip), its swipe centred on the screen: in portrait
    /// above its words; in landscape between the banner and the ball, as large as fits there.
    /// </summary>
    public static Placement HintFinger(Vector2 canvas)
    {
        if (!Landscape(canvas))
            return new(new Vector2(0.5f, 0f), new Vector2(0.45f, 0.95f), new Vector2(0f, BannerBand + 80f + 70f + 20f + 0.95f * 200f), new Vector2(200f, 200f));
        float room = 0.28f * canvas.Y - BannerBand - 20f;
        float k = Math.Clamp(room / 200f, 0.35f, 1f);
        return new(new Vector2(0.5f, 0f), new Vector2(0.45f, 0.95f), new Vector2(0f, BannerBand + 10f + 0.95f * 200f * k), new Vector2(200f, 200f), k);
    }

    /// <summary>The sound notice: under the label and bar in portrait, in the top-right corner in landscape.</summary>
    public static Placement Toast(Vector2 canvas) => Landscape(canvas)
        ? new(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(520f, 110f))
        : new(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(520f, 110f));

    /// <summary>
    /// The win banner with its stars: in portrait a little above the middle; in landscape at the
    /// top between the label's corner and the notice's, above the ball, which stops in its hole
    /// in the middle of the screen (or, as the camera closes in, a little below it). Scaled
    /// down to fit; its stars stand out above its top by a quarter of its height.
    /// </summary>
    public static Placement WinBanner(Vector2 canvas, Vector2 size)
    {
        float k = MathF.Min(1f, (canvas.X - 2f * Margin) / size.X);
        if (!Landscape(canvas)) return new(new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, size, k);
        float corners = 2f * (CornerLeft + 572f * CornerScale + Margin);
        // Its bottom no lower than 0.62 of the height, its stars inside the top.
        k = MathF.Min(MathF.Min(1f, (canvas.X - corners) / size.X), (0.38f * canvas.Y - Margin) / (1.25f * size.Y));
        k = MathF.Max(0.3f, k);
        return new(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -Margin - 0.25f * size.Y * k), size, k);
    }

    /// <summary>A dialog of the given size, centred between the banner's band and the top, scaled down until it fits.</summary>
    public static Placement Dialog(Vector2 canvas, Vector2 size)
    {
        float free = canvas.Y - BannerBand - 2f * Margin;
        float k = MathF.Min(1f, MathF.Min(free / size.Y, (canvas.X - 2f * Margin) / size.X));
        return new(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, BannerBand + Margin + free * 0.5f), size, MathF.Max(0.1f, k));
    }

    /// <summary>The canvas size in its own units now.</summary>
    public static Vector2 CanvasSize(Canvas canvas)
    {
        var r = canvas.CanvasRect;
        return new Vector2(r.Width, r.Height);
    }

    /// <summary>Places a dialog's panel as <see cref="Dialog"/> says, keeping the panel's own size.</summary>
    public static void FitDialog(RectTransform? panel)
    {
        if (panel is null || panel.SceneObject.GetComponentInParent<Canvas>() is not { } canvas) return;
        Dialog(CanvasSize(canvas), panel.SizeDelta).ApplyTo(panel);
    }
}
