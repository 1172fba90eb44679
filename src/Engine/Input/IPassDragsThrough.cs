namespace Doubleroll.Engine.Input;

/// <summary>
/// Marks an object that takes presses and clicks but lets drags through: a press on it whose
/// hit has no drag handler of its own gives the drag to the first drag handler under it (the
/// next hits, lower graphics and then the hit-test modules). A drag that begins there takes the
/// press from the marked object, which then gets no click.
/// </summary>
public interface IPassDragsThrough
{
}
