namespace Doubleroll.Tools.LevelBuilder;

/// <summary>
/// One object line: a kind, ball numbers (balls, chains), the distance along the road where the
/// first object stands (negative: counted back from the road's end), the offsets across the road
/// (world units, positive to the right), and an optional run of copies further along.
/// </summary>
public sealed record ItemCommand(
    ItemKind Kind,
    int[] Numbers,
    float At,
    float[] Across,
    float Width,
    int Count,
    float Every,
    int Line);
