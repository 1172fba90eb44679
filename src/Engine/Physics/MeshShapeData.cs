using System.Numerics;

namespace Doubleroll.Engine.Physics;

/// <summary>
/// A triangle mesh baked for collision: scaled vertices, one unit normal per triangle and, for
/// each edge, the direction into the neighbouring triangle across it. Vertices are welded by
/// position first, so triangles that share an edge only by position are still neighbours.
/// Degenerate triangles are dropped. Built once per mesh version and scale; read-only afterwards.
/// </summary>
internal sealed class MeshShapeData
{
    /// <summary>Three vertices per triangle, in the collider's unrotated, scaled frame.</summary>
    public readonly Vector3[] Corners;

    /// <summary>Unit normal per triangle, (v1 − v0) × (v2 − v0).</summary>
    public readonly Vector3[] Normals;

    /// <summary>
    /// Per triangle, per edge k (v_k → v_(k+1)): a unit vector lying in the neighbour's plane,
    /// perpendicular to the edge and pointing into the neighbour; zero on a border edge or one
    /// shared by more than two triangles.
    /// </summary>
    public readonly Vector3[] Inward;

    public readonly int TriangleCount;

    /// <summary>Most triangles per simulation shape: a patch of nearby triangles is one broad-phase entry.</summary>
    public const int PatchSize = 8;

    /// <summary>Triangle indices ordered along a space-filling curve.</summary>
    public readonly int[] PatchOrder;

    /// <summary>Patch p holds <see cref="PatchOrder"/> entries [PatchStart[p], PatchStart[p + 1]).</summary>
    public readonly int[] PatchStart;

    public int PatchCount => PatchStart.Length - 1;

    /// <summary>Triangles of the source mesh dropped because their area was (nearly) zero.</summary>
    public readonly int DegenerateCount;

    /// <summary>Each triangle's axis-aligned box, lowest corner (mesh frame): a sphere far outside it cannot touch it.</summary>
    public readonly Vector3[] BoxMin;

    /// <summary>Each triangle's axis-aligned box, highest corner (mesh frame).</summary>
    public readonly Vector3[] BoxMax;

    private MeshShapeData(Vector3[] corners, Vector3[] normals, Vector3[] inward, int count, int degenerate)
    {
        BoxMin = new Vector3[count];
        BoxMax = new Vector3[count];
        for (int t = 0; t < count; t++)
        {
            Vector3 a = corners[3 * t], b = corners[3 * t + 1], c = corners[3 * t + 2];
            BoxMin[t] = Vector3.Min(a, Vector3.Min(b, c));
            BoxMax[t] = Vector3.Max(a, Vector3.Max(b, c));
        }
        PatchOrder = SpatialOrder(corners, count);
        PatchStart = Patches(corners, PatchOrder);
        Corners = corners;
        Normals = normals;
        Inward = inward;
        TriangleCount = count;
        DegenerateCount = degenerate;
    }

    /// <summary>Triangles sorted by the Morton code of their centres (10 bits per axis).</summary>
    private static int[] SpatialOrder(Vector3[] corners, int count)
    {
        var order = new int[count];
        if (count == 0) return order;
        var centres = new Vector3[count];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int t = 0; t < count; t++)
        {
            centres[t] = (corners[3 * t] + corners[3 * t + 1] + corners[3 * t + 2]) / 3f;
            min = Vector3.Min(min, centres[t]);
            max = Vector3.Max(max, centres[t]);
        }
        var extent = Vector3.Max(max - min, new Vector3(1e-6f));
        var codes = new ulong[count];
        for (int t = 0; t < count; t++)
        {
            var q = (centres[t] - min) / extent * 1023f;
            codes[t] = (Spread((uint)q.X) | (Spread((uint)q.Y) << 1) | (Spread((uint)q.Z) << 2)) << 20 | (uint)t;
            order[t] = t;
        }
        Array.Sort(codes, order);
        return order;
    }

    /// <summary>
    /// Cuts the ordered triangles into patches of up to <see cref="PatchSize"/>, starting a new one
    /// where the next triangle would stretch the patch's box well beyond its triangles' own size
    /// (the curve jumps between regions now and then; such a patch would meet every ball).
    /// </summary>
    private static int[] Patches(Vector3[] corners, int[] order)
    {
        var starts = new List<int>(order.Length / PatchSize + 2) { 0 };
        Vector3 min = default, max = default;
        float largest = 0f;
        int inPatch = 0;
        for (int k = 0; k < order.Length; k++)
        {
            int i = 3 * order[k];
            var tMin = Vector3.Min(corners[i], Vector3.Min(corners[i + 1], corners[i + 2]));
            var tMax = Vector3.Max(corners[i], Vector3.Max(corners[i + 1], corners[i + 2]));
            float own = (tMax - tMin).Length();
            if (inPatch > 0)
            {
                var uMin = Vector3.Min(min, tMin);
                var uMax = Vector3.Max(max, tMax);
                if (inPatch == PatchSize || (uMax - uMin).Length() > 1.5f * MathF.Max(largest, own))
                {
                    starts.Add(k);
                    inPatch = 0;
                }
                else
                {
                    min = uMin;
                    max = uMax;
                    largest = MathF.Max(largest, own);
                    inPatch++;
                    continue;
                }
            }
            min = tMin;
            max = tMax;
            largest = own;
            inPatch = 1;
        }
        if (order.Length > 0) starts.Add(order.Length);
        return starts.ToArray();
    }

    private static ulong Spread(uint v)
    {
        ulong x = v & 0x3FF;
        x = (x | (x << 16)) & 0x30000FF;
        x = (x | (x << 8)) & 0x300F00F;
        x = (x | (x << 4)) & 0x30C30C3;
        x = (x | (x << 2)) & 0x9249249;
        return x;
    }

    public static MeshShapeData Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Vector3 scale)
    {
        // Weld by exact position: the road's rings repeat corner vertices with other normals.
        var weld = new Dictionary<Vector3, int>(vertices.Length);
        var welded = new int[vertices.Length];
        var scaled = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            scaled[i] = vertices[i] * scale;
            if (!weld.TryGetValue(scaled[i], out int id))
            {
                id = weld.Count;
                weld.Add(scaled[i], id);
            }
            welded[i] = id;
        }

        int sourceCount = triangles.Length / 3;
        var corners = new Vector3[sourceCount * 3];
        var normals = new Vector3[sourceCount];
        var ids = new int[sourceCount * 3];
        int n = 0, degenerate = 0;
        for (int t = 0; t < sourceCount; t++)
        {
            int i0 = triangles[3 * t], i1 = triangles[3 * t + 1], i2 = triangles[3 * t + 2];
            Vector3 a = scaled[i0], b = scaled[i1], c = scaled[i2];
            var cross = Vector3.Cross(b - a, c - a);
            float len = cross.Length();
            float longest = MathF.Max((b - a).LengthSquared(), MathF.Max((c - b).LengthSquared(), (a - c).LengthSquared()));
            // Area against the longest edge: rejects slivers whose normal would be noise.
            if (!(len > 1e-6f * longest) || welded[i0] == welded[i1] || welded[i1] == welded[i2] || welded[i2] == welded[i0])
            {
                degenerate++;
                continue;
            }
            corners[3 * n] = a;
            corners[3 * n + 1] = b;
            corners[3 * n + 2] = c;
            normals[n] = cross / len;
            ids[3 * n] = welded[i0];
            ids[3 * n + 1] = welded[i1];
            ids[3 * n + 2] = welded[i2];
            n++;
        }
        if (n < sourceCount)
        {
            Array.Resize(ref corners, n * 3);
            Array.Resize(ref normals, n);
        }

        // Edge slot s = 3t + k joins ids[3t + k] and ids[3t + (k + 1) % 3].
        var neighbour = new int[n * 3];
        Array.Fill(neighbour, -1);
        var firstSlot = new Dictionary<long, int>(n * 2, MixedKeyComparer.Instance);
        for (int s = 0; s < n * 3; s++)
        {
            int t = s / 3, k = s % 3;
            int p = ids[s], q = ids[3 * t + (k + 1) % 3];
            long key = p < q ? ((long)p << 32) | (uint)q : ((long)q << 32) | (uint)p;
            if (!firstSlot.TryGetValue(key, out int other))
            {
                firstSlot.Add(key, s);
            }
            else if (other >= 0)
            {
                if (neighbour[other] == -1 && other / 3 != t)
                {
                    neighbour[other] = s;
                    neighbour[s] = other;
                }
                else
                {
                    // A third triangle on the edge: no single neighbour, treat it as a border.
                    if (neighbour[other] >= 0) neighbour[neighbour[other]] = -2;
                    neighbour[other] = -2;
                    neighbour[s] = -2;
                    firstSlot[key] = -1;
                }
            }
            else
            {
                neighbour[s] = -2;
            }
        }

        var inward = new Vector3[n * 3];
        for (int s = 0; s < n * 3; s++)
        {
            int o = neighbour[s];
            if (o < 0) continue;
            int t = s / 3, k = s % 3;
            Vector3 p = corners[3 * t + k], q = corners[3 * t + (k + 1) % 3];
            int ot = o / 3, ok = o % 3;
            Vector3 w = corners[3 * ot + (ok + 2) % 3];
            var e = Vector3.Normalize(q - p);
            var u = (w - p) - e * Vector3.Dot(w - p, e);
            float ul = u.Length();
            if (ul > 1e-9f) inward[s] = u / ul;
        }
        return new MeshShapeData(corners, normals, inward, n, degenerate);
    }
}
