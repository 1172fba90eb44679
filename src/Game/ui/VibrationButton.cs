using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Rendering;
using Doubleroll.Engine.UI;

/// <summary>The framework's vibration button (this game uses <see cref="VibrationToggle"/>): flips on click; hidden by scaling to zero.</summary>
public sealed class VibrationButton : Component
{
    [SerializeField] private RectTransform? root;
    [SerializeField] private Button? button;
    [SerializeField] private Image? iconImage;
    [SerializeField] private Sprite? onSprite;
    [SerializeField] private Sprite? offSprite;
    private Action<bool>? onChange;
    [SerializeField] private bool on;
    private bool _bound;

    /// <summary>The current state.</summary>
    public bool On => on;
    /// <summary>The button's root, scaled to 0 to hide it; null until wired.</summary>
    public RectTransform? Root { get => root; set => root = value; }
    /// <summary>The clickable button; null until wired.</summary>
    public Button? Button { get => button; set => button = value; }
    /// <summary>The icon that shows the state; null until wired.</summary>
    public Image? IconImage { get => iconImage; set => iconImage = value; }
    /// <summary>The icon's picture while on.</summary>
    public Sprite? OnSprite { get => onSprite; set => onSprite = value; }
    /// <summary>The icon's picture while off.</summary>
    public Sprite? OffSprite { get => offSprite; set => offSprite = value; }

    /// <summary>Binds the click, sets the state, shows (scale 1) or hides (scale 0) the button, and shows the matching picture.</summary>
    public void ManunalStart(bool initialState, bool visible, Action<bool>? onChange)
    {
        if (button is not null && !_bound)
        {
            button.OnClick.AddListener(() =>
            {
                on = !on;
                UpdateView();
                this.onChange?.Invoke(on);
            });
            _bound = true;
        }
        on = initialState;
        if (root is not null) root.Transform.LocalScale = visible ? Vector3.One : Vector3.Zero;
        this.onChange = onChange;
        UpdateView();
    }

    /// <summary>Shows the picture of the current state.</summary>
    public void UpdateView()
    {
        if (iconImage is not null) iconImage.Sprite = on ? onSprite : offSprite;
    }
}
