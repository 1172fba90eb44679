namespace Doubleroll.Engine.Input;

/// <summary>A component that wants to know when the press that began on the object ends (wherever the pointer is). Events reach the nearest object up the hierarchy from the hit that has a handler.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
