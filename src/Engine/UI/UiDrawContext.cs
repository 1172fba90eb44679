namespace Doubleroll.Engine.UI;

/// <summary>Where a canvas is being drawn: pixels per canvas unit and the window height (to flip y for raylib).</summary>
internal readonly struct UiDrawContext
{
    public UiDrawContext(float scale, float screenHeight)
    {
        Scale = scale;
        ScreenHeight = screenHeight;
    }

    public float Scale { get; }
    public float ScreenHeight { get; }

    /// <summary>Canvas rectangle (y up) to a raylib rectangle in window pixels (y down).</summary>
    public Raylib_cs.Rectangle ToScreen(Rect r) =>
        new(r.X * Scale, ScreenHeight - (r.Y + r.Height) * Scale, r.Width * Scale, r.Height * Scale);
}
