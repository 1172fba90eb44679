namespace Doubleroll.Engine.Input;

/// <summary>A component that wants to know when the press that began on the object ends (wherever the pointer is). Events reach the nearest object up the hierarchy from the hit that has a handler.</summary>
public interface IPointerUpHandler
{
    /// <summary>Called when the press that went down on this target is released or taken away by a drag.</summary>
    void OnPointerUp(PointerEventData eventData);
}
