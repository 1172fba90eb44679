using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Input;

/// <summary>
/// Base of components that are hit-test modules. The input system finds every active and
/// enabled one each frame, in hierarchy order (a component may also implement
/// <see cref="IPointerHitTester"/> directly).
/// </summary>
public abstract class PointerHitTestModule : Component, IPointerHitTester
{
    public virtual Camera? EventCamera => Camera.Main;

    public abstract void HitTest(PointerEventData eventData, List<PointerHit> hits);
}
