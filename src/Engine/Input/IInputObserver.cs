using System.Numerics;

namespace Doubleroll.Engine.Input;

/// <summary>
/// Sees the input a frame received, in the order the input system applies it (a replay recorder):
/// each key change as the keys are read, then each pointer event as it is dispatched. Main thread.
/// </summary>
public interface IInputObserver
{
    /// <summary>A key went down or up (from the devices or synthetic).</summary>
    void OnKey(Key key, bool down);

    /// <summary>A pointer event of <paramref name="pointerId"/> (−1: the mouse) at <paramref name="position"/>, screen pixels from the bottom-left.</summary>
    void OnPointer(int pointerId, PointerEventKind kind, Vector2 position);
}
