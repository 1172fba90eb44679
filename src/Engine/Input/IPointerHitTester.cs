using Doubleroll.Engine.Rendering;

namespace Doubleroll.Engine.Input;

/// <summary>
/// A hit-test module: the input system calls it for every pointer event (and once a frame for
/// each pointer it knows) after the UI graphics, with the pointer's state; it may append hits.
/// Every module is called, whether or not something was hit before it.
/// </summary>
public interface IPointerHitTester
{
    /// <summary>The camera the module's hits are seen through, or null.</summary>
    Camera? EventCamera { get; }

    /// <summary>Appends this module's hits for the pointer to <paramref name="hits"/>.</summary>
    void HitTest(PointerEventData eventData, List<PointerHit> hits);
}
