using System.Numerics;

namespace Doubleroll.Engine.Input;

/// <summary>
/// The state of one pointer (the mouse, a touch, or a synthetic pointer) as the event handlers
/// and hit-test modules see it. Positions are screen pixels with the origin at the bottom-left.
/// One object per pointer, reused from event to event (handlers must copy what they keep).
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>−1 for the mouse, 0 and up for touches and synthetic pointers.</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the pointer's previous event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>A press is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Set when a press begins, cleared when it ends (or when a drag hands the press to another target); a release while set is a click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The press has moved past the drag threshold and is being dragged.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Object that received the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>Object that receives the drag events of this press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost hit at the pointer's latest event.</summary>
    public PointerHit CurrentHit { get; internal set; }

    /// <summary>The topmost hit when the press began.</summary>
    public PointerHit PressHit { get; internal set; }

    /// <summary>Unscaled time of the last click, and the run of quick clicks it ended.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>Clicks in the current run: 1 for a single click, 2 for a double click (each within <see cref="InputSystem.MultiClickTime"/> of the last).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler to stop the event from reaching further handlers on the same object.</summary>
    public bool Used { get; set; }
}
