/// <summary>The generated meshes a <see cref="MeshSource"/> can give its renderer.</summary>
public enum MeshSourceKind
{
    /// <summary>A unit cube (course objects: its transform's scale is its size).</summary>
    Cube,

    /// <summary>A smooth sphere of diameter 1 in the material's colour (the old ball look; the number is a sprite).</summary>
    Sphere,

    /// <summary>The cube-based sphere whose faces show a number from the number atlas (the new ball look).</summary>
    NumberedBall,
    /// <summary>One goal hole's block: a 4 × 3 × 4 box (top at +1.5) with a round opening of
    /// radius 1.7 leading into a bowl 2.5 deep, from the toolkit's goal-hole generator. A mesh
    /// collider on the same object gets the mesh too.</summary>
    GoalHoleBlock,

    /// <summary>A goal hole's floor: a disc of diameter 1 (with the opening's facets) from −0.4 up to
    /// 0.3, drawn in the unit cube of the floor's box collider, 0.2 below its top.</summary>
    GoalHoleFloor,
}
