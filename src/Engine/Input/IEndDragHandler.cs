namespace Doubleroll.Engine.Input;

/// <summary>A component that wants to know when a dragged press ended. Events reach the nearest object up the hierarchy from the hit that has a handler.</summary>
public interface IEndDragHandler
{
    /// <summary>Called once when the dragging pointer is released.</summary>
    void OnEndDrag(PointerEventData eventData);
}
