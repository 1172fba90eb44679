using System.Numerics;
using Doubleroll.Engine.Rendering;

namespace Nubrak;

/// <summary>
/// Builds a sphere of diameter 1 from a cube whose six faces are subdivided grids, each grid
/// vertex pushed out to the sphere. Unlike a latitude-longitude sphere it has no poles, so the
/// triangles stay of similar size everywhere. Every face takes its own texture-coordinate window.
/// </summary>
public static class MeshGenerator
{
    /// <summary>Largest division whose 6·(2·division + 1)² vertices still fit 16-bit indices.</summary>
    public const int MaxDivision = 51;

    // Per face: centre, first axis (columns, u), second axis (rows, v). first × second is outward.
    private static readonly Vector3[] FaceCenters =
    [
        new(-0.5f, 0f, 0f), new(0.5f, 0f, 0f), new(0f, -0.5f, 0f),
        new(0f, 0.5f, 0f), new(0f, 0f, -0.5f), new(0f, 0f, 0.5f),
    ];

    private static readonly Vector3[] FaceFirstAxes =
    [
        new(0f, 0f, 1f), new(0f, 0f, -1f), new(1f, 0f, 0f),
        new(1f, 0f, 0f), new(-1f, 0f, 0f), new(1f, 0f, 0f),
    ];

    private static readonly Vector3[] FaceSecondAxes =
    [
        new(0f, 1f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f),
        new(0f, 0f, -1f), new(0f, 1f, 0f), new(0f, 1f, 0f),
    ];

    /// <summary>
    /// A new mesh named <paramref name="name"/>: the cube-based sphere of diameter 1 centred at the
    /// origin, with unit normals, one uv channel and 16-bit indices, bounds recomputed.
    /// </summary>
    /// <param name="name">The mesh's name.</param>
    /// <param name="faceUvOffsets">Six uv offsets, one per cube face (−x, +x, −y, +y, −z, +z).</param>
    /// <param name="faceUvSizes">Six uv sizes, one per cube face; a face spans offset … offset + size.</param>
    /// <param name="division">Half the cells along a face edge, 1 … <see cref="MaxDivision"/>.</param>
    public static Mesh GenerateCubeBasedSphere(string name, IReadOnlyList<Vector2> faceUvOffsets, IReadOnlyList<float> faceUvSizes, int division)
    {
        GenerateCubeBasedSphere(out var vertices, out var normals, out var uvs, out var indices, faceUvOffsets, faceUvSizes, division);
        var triangles = new int[indices.Length];
        for (int i = 0; i < indices.Length; i++) triangles[i] = indices[i];
        var mesh = new Mesh(name) { IndexFormat = IndexFormat.UInt16 };
        mesh.Set(vertices, triangles, normals, uvs);
        return mesh;
    }

    /// <summary>The data of <see cref="GenerateCubeBasedSphere(string, IReadOnlyList{Vector2}, IReadOnlyList{float}, int)"/> as arrays.</summary>
    public static void GenerateCubeBasedSphere(
        out Vector3[] vertices, out Vector3[] normals, out Vector2[] uvs, out ushort[] indices,
        IReadOnlyList<Vector2> faceUvOffsets, IReadOnlyList<float> faceUvSizes, int division)
    {
        ArgumentNullException.ThrowIfNull(faceUvOffsets);
        ArgumentNullException.ThrowIfNull(faceUvSizes);
        if (faceUvOffsets.Count < 6) throw new ArgumentException($"faceUvOffsets needs 6 entries (one per cube face), got {faceUvOffsets.Count}", nameof(faceUvOffsets));
        if (faceUvSizes.Count < 6) throw new ArgumentException($"faceUvSizes needs 6 entries (one per cube face), got {faceUvSizes.Count}", nameof(faceUvSizes));
        if (division < 1 || division > MaxDivision)
            throw new ArgumentOutOfRangeException(nameof(division), division, $"division must be 1 … {MaxDivision} (16-bit indices)");

        int n = 2 * division;
        int side = n + 1;
        int perFace = side * side;
        vertices = new Vector3[6 * perFace];
        normals = new Vector3[vertices.Length];
        uvs = new Vector2[vertices.Length];
        indices = new ushort[6 * 8 * division * division * 3];

        for (int f = 0; f < 6; f++)
        {
            var first = FaceFirstAxes[f];
            var second = FaceSecondAxes[f];
            var origin = FaceCenters[f] - 0.5f * (first + second);
            for (int i = 0; i <= n; i++)
            {
                for (int j = 0; j <= n; j++)
                {
                    int v = f * perFace + i * side + j;
                    float fi = (float)i / n;
                    float fj = (float)j / n;
                    var onCube = origin + second * fi + first * fj;
                    var unit = Vector3.Normalize(onCube);
                    vertices[v] = unit * 0.5f;
                    normals[v] = unit;
                    uvs[v] = faceUvOffsets[f] + faceUvSizes[f] * new Vector2(fj, fi);
                }
            }
        }

        int start = 0;
        for (int f = 0; f < 6; f++)
        {
            int b = f * perFace;
            // P(i, j) of this face.
            int P(int i, int j) => b + i * side + j;
            // Four quadrants, each cell cut along the diagonal that points toward the face centre,
            // so the cut pattern is symmetric about both face axes.
            for (int r = 0; r < division; r++)
            {
                for (int c = 0; c < division; c++)
                {
                    start = SetTriangle(indices, start, P(r, c), P(r, c + 1), P(r + 1, c + 1));
                    start = SetTriangle(indices, start, P(r, c), P(r + 1, c + 1), P(r + 1, c));

                    start = SetTriangle(indices, start, P(r, n - c), P(r + 1, n - c), P(r + 1, n - c - 1));
                    start = SetTriangle(indices, start, P(r, n - c), P(r + 1, n - c - 1), P(r, n - c - 1));

                    start = SetTriangle(indices, start, P(n - r, c), P(n - r - 1, c + 1), P(n - r, c + 1));
                    start = SetTriangle(indices, start, P(n - r, c), P(n - r - 1, c), P(n - r - 1, c + 1));

                    start = SetTriangle(indices, start, P(n - r, n - c), P(n - r, n - c - 1), P(n - r - 1, n - c - 1));
                    start = SetTriangle(indices, start, P(n - r, n - c), P(n - r - 1, n - c - 1), P(n - r - 1, n - c));
                }
            }
        }
    }

    /// <summary>Writes the triangle (v0, v1, v2) at <paramref name="start"/> and returns start + 3.</summary>
    public static int SetTriangle(ushort[] indices, int start, int v0, int v1, int v2)
    {
        indices[start] = checked((ushort)v0);
        indices[start + 1] = checked((ushort)v1);
        indices[start + 2] = checked((ushort)v2);
        return start + 3;
    }
}
