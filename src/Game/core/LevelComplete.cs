/*
 * Hides an optional picture on start and toggles it through Show and Hide; Start switches it off,
 * so an earlier Show is undone.
 */
using Doubleroll.Engine;
using Doubleroll.Engine.UI;

/// <summary>An image switch for a level-complete picture.</summary>
public sealed class LevelComplete : Component
{
    [SerializeField] private Image? image = null;

    protected override void Start()
    {
        if (image is not null) image.Enabled = false;
    }

    public void Show()
    {
        if (image is not null) image.Enabled = true;
    }

    public void Hide()
    {
        if (image is not null) image.Enabled = false;
    }
}
