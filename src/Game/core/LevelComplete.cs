using Doubleroll.Engine;
using Doubleroll.Engine.UI;

/// <summary>An image switch for a level-complete picture.</summary>
public sealed class LevelComplete : Component
{
    [SerializeField] private Image? image = null;

    /// <inheritdoc/>
    protected override void Start()
    {
        if (image is not null) image.Enabled = false;
    }

    /// <summary>Shows the picture.</summary>
    public void Show()
    {
        if (image is not null) image.Enabled = true;
    }

    /// <summary>Hides the picture.</summary>
    public void Hide()
    {
        if (image is not null) image.Enabled = false;
    }
}
