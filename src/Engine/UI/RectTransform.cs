using System.Numerics;

namespace Doubleroll.Engine.UI;

/// <summary>
/// Layout of a UI element inside its parent's rectangle (or the canvas): the anchors pick a
/// point or a stretch of the parent (0…1 each way), <see cref="SizeDelta"/> adds to the anchored
/// size, <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> from the anchors' reference
/// point. The object's local scale (x, y) scales the element about its pivot, children included.
/// Units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle (0…1 each way).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle; equal to <see cref="AnchorMin"/> for a fixed size.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point of the element that is placed and scaled about, as a fraction of its own size ((0.5, 0.5): the centre).</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>Size added to the stretch between the anchors, in canvas units: the whole size when the anchors meet.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Anchors both at <paramref name="anchor"/>, pivot there too, at an offset, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _anchoredPosition = position;
        _sizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>The canvas this element is laid out in (nearest up the hierarchy), or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(true);

    /// <summary>Size of the element in its own units (before scale).</summary>
    public Vector2 Size => Compute(out _, out _).Size;

    /// <summary>The element's rectangle in canvas units, scales applied.</summary>
    public Rect WorldRect
    {
        get
        {
            var local = Compute(out var offset, out var scale);
            return new Rect(offset.X + local.X * scale.X, offset.Y + local.Y * scale.Y, local.Width * scale.X, local.Height * scale.Y);
        }
    }

    /// <summary>The element's rectangle in screen pixels (origin bottom-left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = WorldRect;
            float s = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>
    /// Own rectangle relative to the own pivot, plus the mapping of own units into canvas space
    /// (canvas = offset + local × scale).
    /// </summary>
    internal Rect Compute(out Vector2 offset, out Vector2 scale)
    {
        Rect parentLocal;
        Vector2 parentOffset, parentScale;
        var parentObj = SceneObject.Transform.Parent?.SceneObject;
        var parentRt = parentObj?.GetComponent<RectTransform>();
        bool parentIsCanvas = parentObj?.GetComponent<Canvas>() is not null;
        if (parentRt is not null && !parentIsCanvas)
        {
            parentLocal = parentRt.Compute(out parentOffset, out parentScale);
        }
        else
        {
            // Directly under a canvas, or a root: the canvas rectangle.
            var canvas = parentObj is not null ? parentObj.GetComponentInParent<Canvas>(true) : SceneObject.GetComponent<Canvas>();
            parentLocal = canvas?.CanvasRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
            parentOffset = Vector2.Zero;
            parentScale = Vector2.One;
            if (SceneObject.GetComponent<Canvas>() is not null)
            {
                // The canvas's own rectangle is the whole canvas.
                offset = Vector2.Zero;
                scale = Vector2.One;
                return parentLocal;
            }
        }
        var pmin = parentLocal.Min;
        var psize = parentLocal.Size;
        var aMin = pmin + psize * _anchorMin;
        var aMax = pmin + psize * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var ls = SceneObject.Transform.LocalScale;
        var own = new Vector2(ls.X, ls.Y);
        offset = parentOffset + pivotPos * parentScale;
        scale = parentScale * own;
        return new Rect(-size.X * _pivot.X, -size.Y * _pivot.Y, size.X, size.Y);
    }
}
