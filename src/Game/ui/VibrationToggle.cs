using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;

/// <summary>
/// The game's vibration on/off button: flips on click, shows the matching picture and reports the
/// new state. Without picture files set, it draws its own: a phone with buzz lines (on) or
/// struck through (off).
/// </summary>
public sealed class VibrationToggle : Component
{
    [SerializeField] private Image? iconImage;
    [SerializeField] private Sprite? iconSpriteOn;
    [SerializeField] private Sprite? iconSpriteOff;
    [SerializeField] private Button? button;
    [SerializeField] private bool on;
    private Action<bool>? onChange;
    private bool _bound;
    // Without picture files: the pictures built into the icon, and the icon's own colour.
    private SceneObject? _onPicture, _offPicture;

    /// <summary>The current state.</summary>
    public bool On => on;

    /// <summary>The icon that shows the state; null until wired.</summary>
    public Image? IconImage { get => iconImage; set => iconImage = value; }
    /// <summary>The icon's picture while on.</summary>
    public Sprite? IconSpriteOn { get => iconSpriteOn; set => iconSpriteOn = value; }
    /// <summary>The icon's picture while off.</summary>
    public Sprite? IconSpriteOff { get => iconSpriteOff; set => iconSpriteOff = value; }
    /// <summary>The clickable button; null until wired.</summary>
    public Button? Button { get => button; set => button = value; }

    /// <summary>Binds the button, stores the state and the callback, and shows the matching picture.</summary>
    public void ManualStart(bool on, Action<bool>? onChange)
    {
        if (button is not null && !_bound)
        {
            button.OnClick.AddListener(OnClick);
            _bound = true;
        }
        this.on = on;
        this.onChange = onChange;
        UpdateIcon();
    }

    /// <summary>Flips the state, shows its picture, then reports it.</summary>
    public void OnClick()
    {
        on = !on;
        UpdateIcon();
        onChange?.Invoke(on);
    }

    /// <summary>The picture shown now: "on" or "off".</summary>
    public string Picture => iconImage is null ? "" : (iconSpriteOn ?? iconSpriteOff) is not null ? (iconImage.Sprite == iconSpriteOn ? "on" : "off")
        : _onPicture is { ActiveSelf: true } ? "on" : "off";

    /// <summary>Shows the picture of the current state.</summary>
    public void UpdateIcon()
    {
        if (iconImage is null) return;
        if (iconSpriteOn is not null || iconSpriteOff is not null)
        {
            iconImage.Sprite = on ? iconSpriteOn : iconSpriteOff;
            return;
        }
        // No picture files: a phone that buzzes, or one struck through, built on the icon.
        if (_onPicture is null)
        {
            var ink = iconImage.Color with { A = 1f };
            iconImage.Color = iconImage.Color with { A = 0f };
            (_onPicture, _offPicture) = UiIcons.Vibration(iconImage.SceneObject, ink);
        }
        _onPicture.SetActive(on);
        _offPicture!.SetActive(!on);
    }
}
