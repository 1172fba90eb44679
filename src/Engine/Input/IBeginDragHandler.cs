namespace Doubleroll.Engine.Input;

/// <summary>A component that wants to know when a press on the object moved past the drag threshold. Events reach the nearest object up the hierarchy from the hit that has a handler.</summary>
public interface IBeginDragHandler
{
    /// <summary>Called once when the press moves past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
