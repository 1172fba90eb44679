namespace Doubleroll.Engine.Input;

/// <summary>A component that wants to know when a press begins over the object. Events reach the nearest object up the hierarchy from the hit that has a handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
