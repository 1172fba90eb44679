namespace Doubleroll.Engine.Input;

/// <summary>A component that wants to know when a press began and ended on the object without a drag handing it elsewhere. Events reach the nearest object up the hierarchy from the hit that has a handler.</summary>
public interface IPointerClickHandler
{
    /// <summary>Called on release when the press began and ended on this target.</summary>
    void OnPointerClick(PointerEventData eventData);
}
