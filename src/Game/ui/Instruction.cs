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

    public Vector2 StartPosition { get => start; set => start = value; }
    public Vector2 EndPosition { get => end; set => end = value; }
    public float MoveDuration { get => moveDuration; set => moveDuration = value; }
    public SceneObject? Root { get => root; set => root = value; }
    public Image? FingerImage { get => fingerImage; set => fingerImage = value; }

    public bool Visible => root is not null && root.ActiveInHierarchy;

    public void Show()
    {
        root?.SetActive(true);
        time = 0f;
        ManualUpdate(0f);
    }

    public void Hide() => root?.SetActive(false);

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
