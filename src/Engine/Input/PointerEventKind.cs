namespace Doubleroll.Engine.Input;

/// <summary>What a pointer event does, as <see cref="IInputObserver"/> sees it.</summary>
public enum PointerEventKind
{
    /// <summary>The pointer went down.</summary>
    Press,
    /// <summary>The pointer moved (a drag while pressed).</summary>
    Move,
    /// <summary>The pointer went up.</summary>
    Release,
}
