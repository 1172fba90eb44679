using System.Numerics;

namespace Doubleroll.Game.Tests.Toolkit;

/// <summary>Checks on triangle meshes shared by the mesh generator tests.</summary>
internal static class MeshTopology
{
    /// <summary>(v1 − v0) × (v2 − v0): the side a triangle faces in the game's frame.</summary>
    public static Vector3 FaceNormal(IReadOnlyList<Vector3> v, IReadOnlyList<int> tri, int t) =>
        Vector3.Cross(v[tri[3 * t + 1]] - v[tri[3 * t]], v[tri[3 * t + 2]] - v[tri[3 * t]]);

    /// <summary>
    /// Directed edges by position (vertices at the same place count as one): in a closed surface
    /// wound consistently, every edge a→b is met exactly once and its reverse b→a exactly once.
    /// Returns the first edge that breaks this, or null.
    /// </summary>
    public static string? FindOpenOrFlippedEdge(IReadOnlyList<Vector3> v, IReadOnlyList<int> tri)
    {
        var ids = new Dictionary<(long, long, long), int>();
        int Id(Vector3 p)
        {
            var key = ((long)MathF.Round(p.X * 1e5f), (long)MathF.Round(p.Y * 1e5f), (long)MathF.Round(p.Z * 1e5f));
            if (!ids.TryGetValue(key, out int id)) ids[key] = id = ids.Count;
            return id;
        }
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < tri.Count / 3; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                int a = Id(v[tri[3 * t + k]]);
                int b = Id(v[tri[3 * t + (k + 1) % 3]]);
                if (a == b) continue; // degenerate edge of a zero-area triangle
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), n) in edges)
        {
            if (n != 1) return $"edge {a}->{b} used {n} times in the same direction";
            if (!edges.ContainsKey((b, a))) return $"edge {a}->{b} has no opposite";
        }
        return null;
    }
}
