using System.Numerics;
using Doubleroll.Engine;
using Doubleroll.Engine.Input;
using Doubleroll.Engine.Rendering;

namespace Nubrak;

/// <summary>A hit-test module that makes one receiver object catch every pointer on the screen and remembers where the pointer is.</summary>
public sealed class FullScreenInputHandler : PointerHitTestModule
{
    [SerializeField] private Camera? attachedCamera = null;
    [SerializeField] private SceneObject? receiver = null;
    [SerializeField] private float distanceFromCamera = 10f;

    /// <summary>Last hit-tested pointer position divided by the screen's shorter side.</summary>
    public Vector2 NormalizedScreenPosition { get; private set; }
    /// <summary>Last hit-tested pointer position in pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <inheritdoc/>
    public override Camera? EventCamera => attachedCamera;

    /// <inheritdoc/>
    public override void HitTest(PointerEventData eventData, List<PointerHit> hits)
    {
        var p = eventData.Position;
        if (p.X < 0f || p.Y < 0f || p.X > Screen.Width || p.Y > Screen.Height) return;
        var t = attachedCamera?.Transform;
        var forward = t?.Forward ?? Vector3.UnitZ;
        hits.Add(new PointerHit
        {
            Object = receiver,
            Module = this,
            Distance = distanceFromCamera,
            Index = hits.Count,
            WorldPosition = (t?.Position ?? Vector3.Zero) + forward * distanceFromCamera,
            WorldNormal = -forward,
            ScreenPosition = p,
        });
        NormalizedScreenPosition = p / MathF.Min(Screen.Height, Screen.Width);
        ScreenPosition = p;
    }
}
