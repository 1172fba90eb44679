using System.Numerics;

namespace Doubleroll.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out in canvas units on a portrait reference resolution
/// (1080 × 1920 by default) and scaled to the screen: the scale is the geometric blend of
/// width ratio and height ratio by <see cref="MatchWidthOrHeight"/> (0 = match width, 1 = match
/// height). Canvas space has its origin at the screen's bottom-left, y up, like screen pixels.
/// Canvases draw in <see cref="SortingOrder"/> (then hierarchy order) after the 3D scene; higher
/// ones are on top and get pointer events first. A canvas inside another canvas's tree is part of it.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private Vector2 _referenceResolution = new(1080f, 1920f);
    [SerializeField] private float _matchWidthOrHeight = 0.5f;
    [SerializeField] private int _sortingOrder;

    /// <summary>Size in canvas units that maps exactly onto a screen of the same proportions.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends them; clamped to [0, 1].</summary>
    public float MatchWidthOrHeight { get => _matchWidthOrHeight; set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>Drawing and hit order among canvases: higher draws later (on top) and gets pointer events first; ties go by hierarchy order.</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(Screen.Width, Screen.Height);

    /// <summary>The scale for a screen of the given size in pixels.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / _referenceResolution.X);
        float lh = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * _matchWidthOrHeight);
    }

    /// <summary>The whole screen in canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            float s = ScaleFactor;
            return new Rect(0f, 0f, Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
}
