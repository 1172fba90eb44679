/// <summary>The generated meshes a <see cref="MeshSource"/> can give its renderer.</summary>
public enum MeshSourceKind
{
    /// <summary>A unit cube (course objects: its transform's scale is its size).</summary>
    Cube,

    /// <summary>A smooth sphere of diameter 1 in the material's colour (the old ball look; the number is a sprite).</summary>
    Sphere,

    /// <summary>The cube-based sphere whose faces show a number from the number atlas (the new ball look).</summary>
    NumberedBall,
}
