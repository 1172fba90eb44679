namespace Doubleroll.Tools.LevelBuilder;

/// <summary>The kinds of object a description places on the road.</summary>
public enum ItemKind
{
    Player,
    Ball,
    Chain,
    Trap,
    /// <summary>A row of traps across the whole road but for one opening.</summary>
    Fence,
    Bar,
}
