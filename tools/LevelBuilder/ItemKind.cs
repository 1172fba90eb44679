namespace Doubleroll.Tools.LevelBuilder;

/// <summary>The kinds of object a description places on the road.</summary>
public enum ItemKind
{
    Player,
    Ball,
    Chain,
    Trap,
    Bar,
}
