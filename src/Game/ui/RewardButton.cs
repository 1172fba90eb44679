using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.UI;

namespace Nubrak.HyperCasual;

/// <summary>
/// A button for watching a rewarded ad, with loading and disabled looks: tinted while loading or
/// pressed, a spinning loading icon while loading. A press is ignored while pressed, loading or
/// inactive; otherwise it plays its sound and calls the owner, who sets <see cref="Pressed"/>.
/// Nothing in this game creates one.
/// </summary>
public sealed class RewardButton : Component, IPointerDownHandler, IPointerUpHandler
{
    [SerializeField] private string soundName = "";
    [SerializeField] private Color inactiveColorTint = new(0.5f, 0.5f, 0.5f, 1f);
    [SerializeField] private Image? baseImage;
    [SerializeField] private Image? movieIcon;
    [SerializeField] private Image? loadingIcon;
    [SerializeField] private Text? text;
    private bool loading;
    private Action? onDown;
    private Color originalMovieIconColor = Color.White;
    private Color originalBaseColor = Color.White;

    /// <summary>Set by the owner after a press; <see cref="Reset"/> clears it.</summary>
    public bool Pressed { get; set; }

    /// <summary>True while no rewarded ad is ready.</summary>
    public bool Loading => loading;

    /// <summary>The tint of the base and the movie icon while loading or pressed.</summary>
    public Color InactiveColorTint { get => inactiveColorTint; set => inactiveColorTint = value; }
    /// <summary>The button's background; null until wired.</summary>
    public Image? BaseImage { get => baseImage; set => baseImage = value; }
    /// <summary>The movie icon (hidden for a free reward); null until wired.</summary>
    public Image? MovieIcon { get => movieIcon; set => movieIcon = value; }
    /// <summary>The spinning icon while loading; null until wired.</summary>
    public Image? LoadingIcon { get => loadingIcon; set => loadingIcon = value; }
    /// <summary>The button's caption; null until wired.</summary>
    public Text? Text { get => text; set => text = value; }

    /// <summary>The sound manager that plays the press sound; the scene's when not set.</summary>
    public SoundManager? SoundManager { get; set; }

    /// <summary>Starts the button: <paramref name="onDown"/> is called on a press, <paramref name="free"/> hides the movie icon, <paramref name="textOverride"/> (when not empty) replaces the caption.</summary>
    public void ManualStart(Action? onDown, bool free, string? textOverride)
    {
        this.onDown = onDown;
        Pressed = false;
        if (free) movieIcon?.SceneObject.SetActive(false);
        if (!string.IsNullOrEmpty(textOverride) && text is not null) text.Value = textOverride;
        if (movieIcon is not null) originalMovieIconColor = movieIcon.Color;
        if (baseImage is not null) originalBaseColor = baseImage.Color;
    }

    /// <summary>Per frame: the loading and pressed looks, and the loading icon's turn (one per second).</summary>
    public void ManualUpdate(bool rewardedReady, float deltaTime)
    {
        loading = !rewardedReady;
        if (loading || Pressed)
        {
            if (baseImage is not null) baseImage.Color = inactiveColorTint;
            if (movieIcon is not null) movieIcon.Color = inactiveColorTint;
            if (loadingIcon is not null)
            {
                loadingIcon.Enabled = !Pressed;
                if (!Pressed)
                {
                    var t = loadingIcon.Transform;
                    t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deltaTime * 360f * MathF.PI / 180f));
                }
            }
        }
        else
        {
            if (baseImage is not null) baseImage.Color = originalBaseColor;
            if (movieIcon is not null) movieIcon.Color = originalMovieIconColor;
            if (loadingIcon is not null) loadingIcon.Enabled = false;
        }
    }

    /// <summary>Clears <see cref="Pressed"/>.</summary>
    public void Reset() => Pressed = false;

    /// <summary>Plays the press sound and calls the owner, unless pressed, loading or inactive.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (Pressed || loading || !SceneObject.ActiveInHierarchy) return;
        if (!string.IsNullOrEmpty(soundName))
            (SoundManager ?? SceneManager.FindComponent<SoundManager>())?.PlaySe(soundName, 0f, false, true, 1f, 0f, false);
        onDown?.Invoke();
    }

    /// <summary>Nothing: the press alone counts.</summary>
    public void OnPointerUp(PointerEventData eventData) { }
}
