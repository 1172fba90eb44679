using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.UI;

namespace Nubrak.HyperCasual;

/// <summary>
/// An animated finger that shows a swipe: it glides from <c>start</c> to <c>end</c> with an
/// ease-out, fading as it goes, and starts again every <c>moveDuration</c> seconds. The game's
/// feedback layer shows one on the first level.
/// </summary>
public sealed class Instruction : Component
{
    [SerializeField] private Vector2 start;
    [SerializeField] private Vector2 end;
    [SerializeField] private float moveDuration = 1f;
    [SerializeField] private SceneObject? root;
    [SerializeField] private Image? fingerImage;
    private float time;

    /// <summary>Where the finger starts, anchored position in canvas units.</summary>
    public Vector2 StartPosition { get => start; set => start = value; }
    /// <summary>Where the finger ends, anchored position in canvas units.</summary>
    public Vector2 EndPosition { get => end; set => end = value; }
    /// <summary>Seconds of one glide (1 by default); 0 holds the finger at the start.</summary>
    public float MoveDuration { get => moveDuration; set => moveDuration = value; }
    /// <summary>The finger's root, shown and hidden as a whole; null until wired.</summary>
    public SceneObject? Root { get => root; set => root = value; }
    /// <summary>The finger's image; null until wired.</summary>
    public Image? FingerImage { get => fingerImage; set => fingerImage = value; }

    /// <summary>True while the finger is on screen.</summary>
    public bool Visible => root is not null && root.ActiveInHierarchy;

    /// <summary>Shows the finger at the start of its glide.</summary>
    public void Show()
    {
        root?.SetActive(true);
        time = 0f;
        ManualUpdate(0f);
    }

    /// <summary>Hides the finger.</summary>
    public void Hide() => root?.SetActive(false);

    /// <summary>Moves and fades the finger by <paramref name="deltaTime"/> seconds of its glide; nothing while hidden.</summary>
    public void ManualUpdate(float deltaTime)
    {
        if (!Visible || fingerImage is null) return;
        time += deltaTime;
        float x = moveDuration > 0f ? time / moveDuration : 0f;
        float f = x - MathF.Floor(x);
        float t = 1f - (1f - f) * (1f - f);
        fingerImage.RectTransform.AnchoredPosition = start + (end - start) * t;
        fingerImage.Color = fingerImage.Color with { A = 1f - t };
    }
}
