using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Input;

/// <summary>
/// Base of components that are hit-test modules. The input system finds every active and
/// enabled one each frame, in hierarchy order (a component may also implement
/// <see cref="IPointerHitTester"/> directly).
/// </summary>
public abstract class PointerHitTestModule : Component, IPointerHitTester
{
    /// <summary>The camera the module's hits are seen through: the main camera unless a module says otherwise; null without one.</summary>
    public virtual Camera? EventCamera => Camera.Main;

    /// <summary>Appends this module's hits for the pointer to <paramref name="hits"/>; called for every pointer event and once a frame per known pointer.</summary>
    public abstract void HitTest(PointerEventData eventData, List<PointerHit> hits);
}
