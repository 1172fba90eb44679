namespace Doubleroll.Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas: a colour and a pointer target over its
/// <see cref="RectTransform"/>'s rectangle. Graphics draw in hierarchy order (parents before
/// children, earlier siblings first), so later ones lie on top and are hit first. A graphic of
/// this base type draws nothing but still catches pointers (an invisible input area). A graphic
/// gets a <see cref="RectTransform"/> when it wakes if its object has none.
/// </summary>
public abstract class Graphic : Component
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;
    private RectTransform? _rect;

    /// <summary>Colour of the graphic (the sprite or text is multiplied by it); alpha 0 draws nothing but still catches pointers.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>Catches pointer events (true) or lets them through to what lies below.</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>The rectangle the graphic fills; added to the object on first use when it has none.</summary>
    public RectTransform RectTransform => _rect is not null && !_rect.IsDestroyed ? _rect : _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Colour multiplied in by a selectable's state (pressed, disabled); white when none.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times the state tint.</summary>
    public Color DrawColor => _color * Tint;

    /// <summary>Makes sure the object has a <see cref="UI.RectTransform"/> before the first layout.</summary>
    protected override void Awake() => _ = RectTransform;

    /// <summary>Draws the graphic in window pixels; the base draws nothing.</summary>
    internal virtual void Render(in UiDrawContext ctx) { }
}
