namespace Doubleroll.Engine.Input;

/// <summary>A component that wants to know when a dragged pointer moved; the event's Delta is the movement since the previous event. Events reach the nearest object up the hierarchy from the hit that has a handler.</summary>
public interface IDragHandler
{
    /// <summary>Called for every move while dragging; <see cref="PointerEventData.Delta"/> is the movement since the previous event, in screen pixels.</summary>
    void OnDrag(PointerEventData eventData);
}
