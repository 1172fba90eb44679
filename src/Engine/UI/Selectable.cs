using Doubleroll.Engine.Input;

namespace Doubleroll.Engine.UI;

/// <summary>
/// Base of the interactive controls: an <see cref="Interactable"/> switch and a colour tint on
/// its <see cref="TargetGraphic"/> (the graphic on its own object when not set) that shows the
/// pressed and disabled states.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;
    [SerializeField] private Color _pressedTint = new(0.8f, 0.8f, 0.8f);
    [SerializeField] private Color _disabledTint = new(0.75f, 0.75f, 0.75f, 0.5f);
    private bool _pressed;

    /// <summary>Whether the control reacts to pointers; switching it off shows the disabled tint at once.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; UpdateTint(); }
    }

    /// <summary>The graphic that shows the state.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= SceneObject.GetComponent<Graphic>();
        set
        {
            if (_targetGraphic is not null) _targetGraphic.Tint = Color.White;
            _targetGraphic = value;
            UpdateTint();
        }
    }

    /// <summary>Tint of the target graphic while not interactable (greyed and half transparent by default).</summary>
    public Color DisabledTint { get => _disabledTint; set => _disabledTint = value; }

    /// <summary>Can be used now: interactable, active and enabled.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>Shows the pressed tint while the control is interactable.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        _pressed = IsInteractable;
        UpdateTint();
    }

    /// <summary>Takes the pressed tint away.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        UpdateTint();
    }

    /// <summary>Shows the tint of the current state.</summary>
    protected override void OnEnable() => UpdateTint();

    /// <summary>Drops a press in progress and its tint.</summary>
    protected override void OnDisable()
    {
        _pressed = false;
        UpdateTint();
    }

    private protected void UpdateTint()
    {
        // Before it first wakes the component may not be attached yet; OnEnable tints it then.
        if (!Awoken || IsDestroyed) return;
        var g = TargetGraphic;
        if (g is null) return;
        g.Tint = !_interactable ? _disabledTint : _pressed ? _pressedTint : Color.White;
    }
}
