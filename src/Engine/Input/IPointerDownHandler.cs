namespace Doubleroll.Engine.Input;

/// <summary>A component that wants to know when a press begins over the object. Events reach the nearest object up the hierarchy from the hit that has a handler.</summary>
public interface IPointerDownHandler
{
    /// <summary>Called when a press begins on the object (or a child without a handler of its own).</summary>
    void OnPointerDown(PointerEventData eventData);
}
