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

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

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

    protected override void Start() => ShowState();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        IsOn = !_isOn;
    }
}
