using Doubleroll.Engine.Input;

namespace Doubleroll.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> (when interactable), which shows or hides
/// <see cref="Graphic"/> (the check mark) and notifies <see cref="OnValueChanged"/>.
/// <see cref="SetIsOnWithoutNotify"/> changes the state without notifying.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn;
    [SerializeField] private Graphic? _graphic;

    /// <summary>Runs with the new state whenever <see cref="IsOn"/> changes (not for <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set { _graphic = value; ShowState(); }
    }

    /// <summary>The switch's state; setting a new value shows or hides the check mark and notifies <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state and the check mark without notifying (to show a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        if (_graphic is not null && !_graphic.IsDestroyed) _graphic.Enabled = _isOn;
    }

    /// <summary>Shows or hides the check mark to match the template's state.</summary>
    protected override void Start() => ShowState();

    /// <summary>Flips the state when the toggle is interactable (the input system calls this).</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        IsOn = !_isOn;
    }
}
