using System.Numerics;
using Doubleroll.Engine.Rendering;
using Nubrak;

/// <summary>
/// The generated meshes, made once per process and shared: a unit cube, a plain sphere for the old
/// ball look and, per number, a cube-based sphere whose six faces map onto that number's cell of
/// the number atlas ("Prefabs/Balls/Textures/BallNumbers": 4 × 4 cells, cell k for 2^(k+1),
/// row-major from the top left). Balls have diameter 1 and are centred; a ball's scale is its
/// diameter. Main thread only.
/// </summary>
public static class GeneratedMeshes
{
    /// <summary>Half the cells along a cube face edge: 6 gives 1,728 triangles, smooth at ball sizes.</summary>
    public const int Division = 6;

    private const int AtlasColumns = 4;
    private const float CellSize = 1f / AtlasColumns;
    // Keeps the samples off the cell border, so neighbouring cells do not bleed in (3 px of 1024).
    private const float Inset = 3f / 1024f;

    private static readonly Dictionary<int, Mesh> s_numbered = new();
    // Each built once, even when several threads ask at the same moment.
    private static readonly Lazy<Mesh> s_sphere = new(() => MeshPrimitives.Sphere(0.5f, 32, 16));
    private static readonly Lazy<Mesh> s_cube = new(() => MeshPrimitives.Box(Vector3.One));

    /// <summary>The old ball look's sphere, diameter 1.</summary>
    public static Mesh Sphere => s_sphere.Value;

    /// <summary>A cube of edge 1 around the origin.</summary>
    public static Mesh Cube => s_cube.Value;

    // The goal's cell (4 units), its opening (3.4 across) and its pit depth (2.5), as the goal template lays them out.
    private static readonly Lazy<Mesh> s_goalHole = new(() => GoalHoleMeshGenerator.Generate("GoalHoleBlock", 4f, 3f, 1.7f, 2.5f, 8, 5));
    /// <summary>The goal cell's block with its hole (4 units across, opening 3.4, pit 2.5 deep).</summary>
    public static Mesh GoalHoleBlock => s_goalHole.Value;

    // A goal hole's floor, drawn in place of the unit cube of its collider (the template's scale
    // sizes both): a disc as round as the opening, its top a fifth of the floor's thickness below
    // the collider's top, so a filled floor, whose collider lies level with the deck, is drawn
    // clearly below the deck instead of in its plane; its bottom stays clear of the block's.
    private static readonly Lazy<Mesh> s_goalHoleFloor = new(() => GoalHoleMeshGenerator.GenerateFloor("GoalHoleFloor", 0.5f, 0.3f, -0.4f, 8));
    /// <summary>The goal hole's floor: a disc as round as the opening, sized by the template's scale.</summary>
    public static Mesh GoalHoleFloor => s_goalHoleFloor.Value;

    /// <summary>The new ball look's mesh for <paramref name="number"/> (a power of two, 2 … 2048).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a power of two in 2 … 2048.</exception>
    public static Mesh NumberedBall(int number)
    {
        if (number < 2 || number > 2048 || (number & (number - 1)) != 0)
            throw new ArgumentOutOfRangeException(nameof(number), number, "ball numbers are powers of two from 2 to 2048");
        // The meshes are the same for every engine context; tests build them from several threads.
        lock (s_numbered) return NumberedBallLocked(number);
    }

    private static Mesh NumberedBallLocked(int number)
    {
        if (s_numbered.TryGetValue(number, out var mesh)) return mesh;
        int k = System.Numerics.BitOperations.Log2((uint)number) - 1;
        // The face grids run with u to the viewer's left and v upward, and texture rows run top
        // down: a negative window size turns the cell upright on every side face.
        var corner = new Vector2((k % AtlasColumns + 1) * CellSize - Inset, (k / AtlasColumns + 1) * CellSize - Inset);
        var offsets = new Vector2[6];
        var sizes = new float[6];
        for (int f = 0; f < 6; f++)
        {
            offsets[f] = corner;
            sizes[f] = -(CellSize - 2f * Inset);
        }
        mesh = MeshGenerator.GenerateCubeBasedSphere("Ball" + number.ToString(System.Globalization.CultureInfo.InvariantCulture), offsets, sizes, Division);
        s_numbered[number] = mesh;
        return mesh;
    }

    /// <summary>The mesh of <paramref name="kind"/> (<paramref name="number"/> matters for numbered balls only).</summary>
    public static Mesh For(MeshSourceKind kind, int number) => kind switch
    {
        MeshSourceKind.Cube => Cube,
        MeshSourceKind.Sphere => Sphere,
        MeshSourceKind.GoalHoleBlock => GoalHoleBlock,
        MeshSourceKind.GoalHoleFloor => GoalHoleFloor,
        _ => NumberedBall(number),
    };
}
